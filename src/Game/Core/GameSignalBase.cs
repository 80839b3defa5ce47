namespace DorivIriver.Core;

/// <summary>Common base of the game's signals, whatever their arguments.</summary>
public abstract class GameSignalBase : IGameSignal { }

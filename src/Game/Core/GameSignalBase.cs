namespace DorivIriver.Core;

public abstract class GameSignalBase : IGameSignal { }

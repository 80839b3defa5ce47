namespace DorivIriver.Core;

/// <summary>Marker of every game-wide signal.</summary>
public interface IGameSignal { }

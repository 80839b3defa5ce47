namespace Content.Levels;

/// <summary>The attack phases a boss may be given, by their names in a level file.</summary>
public enum BossPhase { Laser, Artillery, Zones }

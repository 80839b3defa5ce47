namespace DorivIriver.Korvath;

/// <summary>What a key can be set to do.</summary>
public enum KeyAction { SteerLeft, SteerRight, Fire, Pause, FullScreen }

namespace Engine.Replay;

/// <summary>A replay file that cannot be read: the message says what part of it and what was expected.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

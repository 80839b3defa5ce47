namespace Content.Bot;

/// <summary>One attempt at a level, as it ended.</summary>
public sealed record LevelResult(string Level, bool Won, float Seconds, int? PlayerHealth);

namespace Engine;

/// <summary>One log line: its level, its text and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warning] " + Message,
        LogLevel.Error => "[error] " + Message,
        _ => Message,
    };
}

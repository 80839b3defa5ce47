namespace Engine;

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warning] " + Message,
        LogLevel.Error => "[error] " + Message,
        _ => Message,
    };
}

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warning] " + Message,
        LogLevel.Error => "[error] " + Message,
        _ => Message,
    };
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine log of one host: sinks, the last lines, and capture for tests.</summary>
public sealed class EngineLog
{
    readonly List<ILogSink> sinks = new();
    readonly LogEntry[] recent = new LogEntry[64];
    int recentCount, recentHead;
    readonly EngineHost host;

    internal EngineLog(EngineHost host, bool capture)
    {
        this.host = host;
        IsCapturing = capture;
    }

    public bool IsCapturing { get; set; }
    public List<LogEntry> Captured { get; } = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, host.TimeState.FrameCount);
        if (IsCapturing) Captured.Add(e);
        recent[recentHead] = e;
        recentHead = (recentHead + 1) % recent.Length;
        if (recentCount < recent.Length) recentCount++;
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(e); } catch { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>The last lines, oldest first.</summary>
    public IEnumerable<LogEntry> Recent(int count)
    {
        count = Math.Min(count, recentCount);
        for (int i = count; i > 0; i--)
            yield return recent[(recentHead - i + recent.Length) % recent.Length];
    }

    public IEnumerable<LogEntry> Warnings => Captured.Where(e => e.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => Captured.Where(e => e.Level == LogLevel.Error);
    public bool Contains(string text) => Captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void ClearCaptured() => Captured.Clear();
}

/// <summary>Log facade over the current host; with no host the line goes to the console.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>
    /// Logs an exception a hook or routine threw, so the frame can go on. Running out of memory is not something a
    /// frame goes on from: it is thrown on, to end the run.
    /// </summary>
    public static void Exception(Exception e)
    {
        if (OutOfMemory(e) is { } oom) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(oom);
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// The out-of-memory failure in an exception or anything it wraps (a component's constructor runs through
    /// reflection, which wraps what it throws), or null.
    /// </summary>
    public static OutOfMemoryException? OutOfMemory(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is OutOfMemoryException oom) return oom;
        return null;
    }

    static void Write(LogLevel level, string message)
    {
        var host = EngineHost.Current;
        if (host != null) host.Log.Write(level, message);
        else Console.Error.WriteLine(new LogEntry(level, message, 0).ToString());
    }
}

/// <summary>Writes log lines to a text writer (console or file).</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    readonly TextWriter writer;
    readonly bool ownsWriter;
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public TextLogSink(TextWriter writer, bool ownsWriter = false) { this.writer = writer; this.ownsWriter = ownsWriter; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        writer.WriteLine(entry.ToString());
        writer.Flush();
    }

    public void Dispose() { if (ownsWriter) writer.Dispose(); }
}

/*
 * Stamps each message with the host's frame number and passes it to three places: the captured
 * list while capturing is on, a ring of the last 64 entries, and each sink in turn. Warnings,
 * Errors and Contains search only the captured list, so they miss what was written with capturing
 * off.
 */
namespace Engine;

/// <summary>The engine log of one host: sinks, the last lines, and capture for tests.</summary>
public sealed class EngineLog
{
    readonly List<ILogSink> sinks = new();
    readonly LogEntry[] recent = new LogEntry[64];
    /// <summary>
    /// recentHead is the next slot to overwrite; recentCount stops at 64.
    /// </summary>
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
        // After 70 writes the head is 6, so Recent(3) yields slots 3, 4 and 5, the newest last.
        count = Math.Min(count, recentCount);
        for (int i = count; i > 0; i--)
            yield return recent[(recentHead - i + recent.Length) % recent.Length];
    }

    public IEnumerable<LogEntry> Warnings => Captured.Where(e => e.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => Captured.Where(e => e.Level == LogLevel.Error);
    public bool Contains(string text) => Captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void ClearCaptured() => Captured.Clear();
}

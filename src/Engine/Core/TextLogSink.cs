/*
 * Formats entries at or above a minimum level as lines, and disposes the writer only when told it
 * owns it.
 */
namespace Engine;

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
        // Flushed per entry, so lines don't wait in the writer's buffer.
        writer.Flush();
    }

    public void Dispose() { if (ownsWriter) writer.Dispose(); }
}

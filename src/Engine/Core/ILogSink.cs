namespace Engine;

/// <summary>Receives every log line of the engine as it is written (the text log file is one).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

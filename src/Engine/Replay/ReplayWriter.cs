using System.Text;

namespace Engine.Replay;

/// <summary>
/// Writes a replay file as the run goes: the header at once, then a record for each frame whose input differs from
/// the one before (and a keep-alive every few seconds), a checkpoint when the game asks, and an end mark on
/// <see cref="Finish"/>. Every record is flushed to the operating system when written, so a crash leaves a file that
/// plays up to its last frame. Writing a frame allocates nothing. A write that fails (full disk) stops the recording
/// and is reported once in <see cref="Failure"/>; the game goes on.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    readonly FileStream stream;
    readonly byte[] buffer = new byte[ReplayRecords.MaxPayload + 16];
    readonly byte[] payload = new byte[ReplayRecords.MaxPayload];
    ReplayFrame last;
    long lastFrame;
    bool finished, disposed;

    public ReplayWriter(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        Header = header;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 4096);
        byte[] line = Encoding.UTF8.GetBytes(header.ToLine());
        if (line.Length > ReplayHeader.MaxHeaderBytes) throw new ReplayFormatException($"the replay header would be {line.Length} bytes; at most {ReplayHeader.MaxHeaderBytes}");
        stream.Write(line);
        stream.Flush();
        last = ReplayFrame.Initial(header);
    }

    public string Path { get; }
    public ReplayHeader Header { get; }
    /// <summary>Why the recording stopped early, or null while it is whole.</summary>
    public string? Failure { get; private set; }
    /// <summary>The last frame written (or kept alive).</summary>
    public long LastFrame => lastFrame;
    public long BytesWritten => stream.CanWrite ? stream.Position : 0;

    /// <summary>Writes the frame when its input changed, or when the last record is a while back; frames count from 1.</summary>
    public void WriteFrame(long frame, in ReplayFrame f)
    {
        if (finished || Failure != null || frame <= lastFrame) return;
        int n = ReplayRecords.EncodeFrame(payload, frame - lastFrame, f, last, out var mask);
        if (mask == 0 && lastFrame > 0 && frame - lastFrame < ReplayRecords.KeepAliveFrames) return;
        Emit(ReplayRecords.Frame, n);
        last = f;
        lastFrame = frame;
    }

    /// <summary>Writes a short description of the game's state at this frame, which a replay compares with its own.</summary>
    public void WriteCheckpoint(long frame, string text)
    {
        if (finished || Failure != null) return;
        // the frame is on record before what was seen in it (its input was the last written)
        if (frame > lastFrame) KeepAlive(frame);
        byte[] t = Encoding.UTF8.GetBytes(text);
        int max = ReplayRecords.MaxPayload - 20;
        if (t.Length > max) Array.Resize(ref t, max);
        int at = ReplayRecords.WriteVarint(payload, 0, (ulong)frame);
        at = ReplayRecords.WriteVarint(payload, at, (ulong)t.Length);
        t.CopyTo(payload, at);
        Emit(ReplayRecords.Checkpoint, at + t.Length);
    }

    void KeepAlive(long frame)
    {
        int n = ReplayRecords.EncodeFrame(payload, frame - lastFrame, last, last, out _);
        Emit(ReplayRecords.Frame, n);
        lastFrame = frame;
    }

    /// <summary>Marks the run's end after this frame; nothing more is written.</summary>
    public void Finish(long frame)
    {
        if (finished || Failure != null) return;
        int n = ReplayRecords.WriteVarint(payload, 0, (ulong)Math.Max(frame, lastFrame));
        Emit(ReplayRecords.End, n);
        finished = true;
    }

    /// <summary>A copy of the recording so far, ended at this frame (with a check of the state there, when given), as a replay of its own (a bug report's).</summary>
    public void CopyTo(string destination, long frame, string? check = null)
    {
        stream.Flush();
        File.Copy(Path, destination, overwrite: true);
        if (finished) return;
        using var copy = new FileStream(destination, FileMode.Append, FileAccess.Write);
        frame = Math.Max(frame, lastFrame);
        if (check != null)
        {
            if (frame > lastFrame)
            {
                int k = ReplayRecords.EncodeFrame(payload, frame - lastFrame, last, last, out _);
                copy.Write(buffer, 0, Frame(ReplayRecords.Frame, k));
            }
            byte[] t = Encoding.UTF8.GetBytes(check);
            if (t.Length > ReplayRecords.MaxPayload - 20) Array.Resize(ref t, ReplayRecords.MaxPayload - 20);
            int at = ReplayRecords.WriteVarint(payload, 0, (ulong)frame);
            at = ReplayRecords.WriteVarint(payload, at, (ulong)t.Length);
            t.CopyTo(payload, at);
            copy.Write(buffer, 0, Frame(ReplayRecords.Checkpoint, at + t.Length));
        }
        int n = ReplayRecords.WriteVarint(payload, 0, (ulong)frame);
        copy.Write(buffer, 0, Frame(ReplayRecords.End, n));
    }

    void Emit(byte kind, int payloadLength)
    {
        int len = Frame(kind, payloadLength);
        try
        {
            stream.Write(buffer, 0, len);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"the replay '{Path}' could not be written ({e.Message}); it holds the run up to frame {lastFrame}";
        }
    }

    int Frame(byte kind, int payloadLength)
    {
        buffer[0] = kind;
        int at = ReplayRecords.WriteVarint(buffer, 1, (ulong)payloadLength);
        Array.Copy(payload, 0, buffer, at, payloadLength);
        at += payloadLength;
        ushort check = ReplayRecords.Fletcher16(buffer.AsSpan(0, at));
        buffer[at++] = (byte)check;
        buffer[at++] = (byte)(check >> 8);
        return at;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { stream.Dispose(); } catch (IOException) { }
    }
}

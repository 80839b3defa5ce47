using System.Text;

namespace Engine.Replay;

/// <summary>
/// A replay file read into memory: the header, the frame records, the checkpoints and the end. Reading stops at the
/// first record that is cut or does not check out; what came before stays playable and <see cref="Stop"/> says
/// where and why. Only a bad header (or a file too big to be one) throws <see cref="ReplayFormatException"/>.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>A bound on the file: hours of play in the window take a few megabytes.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>One frame's input as read from the file, with its frame number.</summary>
    public readonly record struct FrameRecord(long Frame, ReplayFrame State);
    /// <summary>A checkpoint's text and the frame it was written at.</summary>
    public readonly record struct CheckpointRecord(long Frame, string Text);

    readonly List<FrameRecord> frames = new();
    readonly List<CheckpointRecord> checkpoints = new();

    ReplayFile(string path, ReplayHeader header) { Path = path; Header = header; }

    public string Path { get; }
    public ReplayHeader Header { get; }
    public IReadOnlyList<FrameRecord> Frames => frames;
    public IReadOnlyList<CheckpointRecord> Checkpoints => checkpoints;
    /// <summary>The run's last frame from the end mark; null when the file has none.</summary>
    public long? EndFrame { get; private set; }
    /// <summary>Why reading stopped before a proper end, with the byte and the frame; null for a whole file.</summary>
    public string? Stop { get; private set; }
    /// <summary>The last frame the file speaks for: the end mark, or the last frame record before a cut.</summary>
    public long LastFrame => EndFrame ?? (frames.Count > 0 ? frames[^1].Frame : 0);

    public static ReplayFile Read(string path)
    {
        long size;
        try { size = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { throw new ReplayFormatException($"cannot be read ({e.Message})"); }
        if (!File.Exists(path)) throw new ReplayFormatException("does not exist");
        if (size > MaxBytes) throw new ReplayFormatException($"is {size} bytes; a replay is at most {MaxBytes} bytes");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFormatException($"cannot be read ({e.Message})"); }
        return Parse(path, bytes);
    }

    public static ReplayFile Parse(string path, ReadOnlySpan<byte> bytes)
    {
        int nl = bytes[..Math.Min(bytes.Length, ReplayHeader.MaxHeaderBytes)].IndexOf((byte)'\n');
        if (nl < 0)
            throw new ReplayFormatException(bytes.Length < ReplayHeader.MaxHeaderBytes && bytes.StartsWith(Encoding.ASCII.GetBytes(ReplayHeader.Magic))
                ? "the header line is cut short (the file ends before its newline)"
                : $"has no header line (expected '{ReplayHeader.Magic} ...' and a newline within the first {ReplayHeader.MaxHeaderBytes} bytes)");
        var file = new ReplayFile(path, ReplayHeader.Parse(bytes[..nl]));
        file.ReadRecords(bytes, nl + 1);
        return file;
    }

    void ReadRecords(ReadOnlySpan<byte> bytes, int at)
    {
        var state = ReplayFrame.Initial(Header);
        long frame = 0;
        while (at < bytes.Length)
        {
            int start = at;
            byte kind = bytes[at++];
            if (kind is not (ReplayRecords.Frame or ReplayRecords.Checkpoint or ReplayRecords.End)) { Garbled(start, frame, $"unknown record kind {kind}"); return; }
            if (!ReplayRecords.TryReadVarint(bytes, ref at, out ulong len))
            {
                if (at >= bytes.Length) Cut(start, frame); else Garbled(start, frame, "record length");
                return;
            }
            if (len > ReplayRecords.MaxPayload) { Garbled(start, frame, $"record length {len} (at most {ReplayRecords.MaxPayload} expected)"); return; }
            if (at + (int)len + 2 > bytes.Length) { Cut(start, frame); return; }
            var payload = bytes.Slice(at, (int)len);
            at += (int)len;
            ushort check = (ushort)(bytes[at] | (bytes[at + 1] << 8));
            at += 2;
            if (ReplayRecords.Fletcher16(bytes[start..(at - 2)]) != check) { Garbled(start, frame, "its check does not match"); return; }

            switch (kind)
            {
                case ReplayRecords.Frame:
                {
                    var next = state;
                    if (!ReplayRecords.TryDecodeFrame(payload, ref next, out long gap, out string? error)) { Garbled(start, frame, error!); return; }
                    state = next;
                    frame += gap;
                    frames.Add(new FrameRecord(frame, state));
                    break;
                }
                case ReplayRecords.Checkpoint:
                {
                    int p = 0;
                    if (!ReplayRecords.TryReadVarint(payload, ref p, out ulong cf) || !ReplayRecords.TryReadVarint(payload, ref p, out ulong tl)
                        || cf > (ulong)frame || tl != (ulong)(payload.Length - p))
                    { Garbled(start, frame, "checkpoint (expected a frame already played and its text)"); return; }
                    string text;
                    try { text = new UTF8Encoding(false, true).GetString(payload[p..]); }
                    catch (DecoderFallbackException) { Garbled(start, frame, "checkpoint text (expected UTF-8)"); return; }
                    checkpoints.Add(new CheckpointRecord((long)cf, text));
                    break;
                }
                default:
                {
                    int p = 0;
                    if (!ReplayRecords.TryReadVarint(payload, ref p, out ulong end) || p != payload.Length || end < (ulong)frame || end > (ulong)frame + int.MaxValue)
                    { Garbled(start, frame, "end mark (expected the last frame)"); return; }
                    EndFrame = (long)end;
                    if (at < bytes.Length) Stop = $"has {bytes.Length - at} bytes after its end mark at byte {at}; they were not played";
                    return;
                }
            }
        }
        Stop = $"has no end mark: the recording stopped at frame {frame} without being closed (the game ended abruptly or the file is cut at byte {bytes.Length})";
    }

    void Cut(int at, long frame) => Stop = $"is cut short at byte {at}, in the middle of a record after frame {frame}";
    void Garbled(int at, long frame, string what) => Stop = $"is garbled at byte {at}, after frame {frame}: {what}";
}

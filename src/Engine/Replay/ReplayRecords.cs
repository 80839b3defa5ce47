using System.Buffers.Binary;

namespace Engine.Replay;

/// <summary>
/// The record layout after the header line. Each record is a kind byte, a varint length, that many payload bytes
/// and a two-byte Fletcher-16 check of all before it, so a cut or a changed byte is found at the record it hits.
/// Frame records hold only what changed since the previous one (a mask of fields, then those fields).
/// </summary>
internal static class ReplayRecords
{
    public const byte Frame = (byte)'F', Checkpoint = (byte)'C', End = (byte)'E';
    /// <summary>Bound on one record's payload: a frame with every field and every key fits many times over.</summary>
    public const int MaxPayload = 4096;
    /// <summary>A frame with nothing new is still written this often, so a cut file says how far the run went.</summary>
    public const int KeepAliveFrames = 120;

    /// <summary>Bits of a frame record's mask: which fields follow. The bits are written in files: never renumber.</summary>
    [Flags]
    public enum Field
    {
        FrameSeconds = 1, Pointer = 2, PointerDown = 4, PointerDownValue = 8, Scroll = 16, Keys = 32, Screen = 64,
        SafeArea = 128, Paused = 256, PausedValue = 512, DisplayScale = 1024, FullScreen = 2048, FullScreenValue = 4096,
        Pad = 8192,
        All = 16383,
    }

    public static ushort Fletcher16(ReadOnlySpan<byte> data)
    {
        int a = 0, b = 0;
        foreach (byte x in data) { a = (a + x) % 255; b = (b + a) % 255; }
        return (ushort)((b << 8) | a);
    }

    public static int WriteVarint(Span<byte> into, int at, ulong v)
    {
        while (v >= 0x80) { into[at++] = (byte)(v | 0x80); v >>= 7; }
        into[at++] = (byte)v;
        return at;
    }

    /// <summary>Reads a varint of at most 9 bytes; false when the bytes run out or it is longer.</summary>
    public static bool TryReadVarint(ReadOnlySpan<byte> from, ref int at, out ulong v)
    {
        v = 0;
        for (int shift = 0; shift < 63; shift += 7)
        {
            if (at >= from.Length) return false;
            byte b = from[at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }

    public static int WriteFloat(Span<byte> into, int at, float f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into[at..], f);
        return at + 4;
    }

    /// <summary>The payload of a frame record: the gap since the last frame record, then the fields that differ from the last.</summary>
    public static int EncodeFrame(Span<byte> into, long gap, in ReplayFrame f, in ReplayFrame last, out Field mask)
    {
        mask = 0;
        if (BitConverter.SingleToInt32Bits(f.FrameSeconds) != BitConverter.SingleToInt32Bits(last.FrameSeconds)) mask |= Field.FrameSeconds;
        if (f.Pointer != last.Pointer) mask |= Field.Pointer;
        if (f.PointerDown != last.PointerDown) mask |= Field.PointerDown | (f.PointerDown ? Field.PointerDownValue : 0);
        if (BitConverter.SingleToInt32Bits(f.Scroll) != BitConverter.SingleToInt32Bits(last.Scroll)) mask |= Field.Scroll;
        if (f.KeysLow != last.KeysLow || f.KeysHigh != last.KeysHigh) mask |= Field.Keys;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) mask |= Field.Screen;
        if (f.SafeArea != last.SafeArea) mask |= Field.SafeArea;
        if (f.Paused != last.Paused) mask |= Field.Paused | (f.Paused ? Field.PausedValue : 0);
        if (f.DisplayScale != last.DisplayScale) mask |= Field.DisplayScale;
        if (f.FullScreen != last.FullScreen) mask |= Field.FullScreen | (f.FullScreen ? Field.FullScreenValue : 0);
        if (!f.SamePad(last)) mask |= Field.Pad;

        int at = WriteVarint(into, 0, (ulong)gap);
        at = WriteVarint(into, at, (ulong)mask);
        if ((mask & Field.FrameSeconds) != 0) at = WriteFloat(into, at, f.FrameSeconds);
        if ((mask & Field.Pointer) != 0) { at = WriteFloat(into, at, f.Pointer.X); at = WriteFloat(into, at, f.Pointer.Y); }
        if ((mask & Field.Scroll) != 0) at = WriteFloat(into, at, f.Scroll);
        if ((mask & Field.Keys) != 0)
        {
            // the keys that changed, each with its new state in the top bit
            int countAt = at++;
            int count = 0;
            for (int k = 0; k < ReplayFrame.MaxKeys; k++)
            {
                bool now = f.GetKey(k);
                if (now == last.GetKey(k)) continue;
                into[at++] = (byte)(k | (now ? 0x80 : 0));
                count++;
            }
            into[countAt] = (byte)count;
        }
        if ((mask & Field.Screen) != 0) { at = WriteVarint(into, at, (ulong)f.ScreenWidth); at = WriteVarint(into, at, (ulong)f.ScreenHeight); }
        if ((mask & Field.SafeArea) != 0)
        {
            into[at++] = (byte)(f.SafeArea.HasValue ? 1 : 0);
            if (f.SafeArea is { } s) { at = WriteFloat(into, at, s.X); at = WriteFloat(into, at, s.Y); at = WriteFloat(into, at, s.Width); at = WriteFloat(into, at, s.Height); }
        }
        if ((mask & Field.DisplayScale) != 0) at = WriteFloat(into, at, f.DisplayScale);
        if ((mask & Field.Pad) != 0)
        {
            // plugged in or not, the buttons, then the six axes
            into[at++] = (byte)(f.PadConnected ? 1 : 0);
            BinaryPrimitives.WriteUInt16LittleEndian(into[at..], f.PadButtons);
            at += 2;
            at = WriteFloat(into, at, f.PadLeftX); at = WriteFloat(into, at, f.PadLeftY);
            at = WriteFloat(into, at, f.PadRightX); at = WriteFloat(into, at, f.PadRightY);
            at = WriteFloat(into, at, f.PadLeftTrigger); at = WriteFloat(into, at, f.PadRightTrigger);
        }
        return at;
    }

    /// <summary>Applies a frame record's payload to the previous frame; the error says which field is out of bounds.</summary>
    public static bool TryDecodeFrame(ReadOnlySpan<byte> p, ref ReplayFrame f, out long gap, out string? error)
    {
        int at = 0;
        gap = 0;
        error = null;
        if (!TryReadVarint(p, ref at, out ulong g) || g < 1 || g > int.MaxValue) { error = "frame gap (expected 1 or more)"; return false; }
        gap = (long)g;
        if (!TryReadVarint(p, ref at, out ulong m) || m > (ulong)Field.All) { error = "field mask"; return false; }
        var mask = (Field)m;
        bool Float(ReadOnlySpan<byte> p, ref int at, out float v, float min, float max)
        {
            v = 0;
            if (at + 4 > p.Length) return false;
            v = BinaryPrimitives.ReadSingleLittleEndian(p[at..]);
            at += 4;
            return float.IsFinite(v) && v >= min && v <= max;
        }
        const float side = ReplayHeader.MaxSide;
        if ((mask & Field.FrameSeconds) != 0 && !Float(p, ref at, out f.FrameSeconds, 0f, 1f)) { error = "frame time (expected 0 to 1 s)"; return false; }
        if ((mask & Field.Pointer) != 0)
        {
            if (!Float(p, ref at, out float x, -side, 2 * side) || !Float(p, ref at, out float y, -side, 2 * side)) { error = "pointer position (expected pixels near the screen)"; return false; }
            f.Pointer = new Vector2(x, y);
        }
        if ((mask & Field.PointerDown) != 0) f.PointerDown = (mask & Field.PointerDownValue) != 0;
        if ((mask & Field.Scroll) != 0 && !Float(p, ref at, out f.Scroll, -1e4f, 1e4f)) { error = "scroll (expected -10000 to 10000)"; return false; }
        if ((mask & Field.Keys) != 0)
        {
            if (at >= p.Length || p[at] > ReplayFrame.MaxKeys || at + 1 + p[at] > p.Length) { error = "key changes (expected a count and that many keys)"; return false; }
            int n = p[at++];
            for (int i = 0; i < n; i++, at++) f.SetKey(p[at] & 0x7F, (p[at] & 0x80) != 0);
        }
        if ((mask & Field.Screen) != 0)
        {
            if (!TryReadVarint(p, ref at, out ulong w) || !TryReadVarint(p, ref at, out ulong h) || w < 1 || h < 1 || w > side || h > side)
            { error = $"screen size (expected 1 to {side} pixels a side)"; return false; }
            f.ScreenWidth = (int)w; f.ScreenHeight = (int)h;
        }
        if ((mask & Field.SafeArea) != 0)
        {
            if (at >= p.Length || p[at] > 1) { error = "safe area"; return false; }
            if (p[at++] == 0) f.SafeArea = null;
            else
            {
                if (!Float(p, ref at, out float x, 0, side) || !Float(p, ref at, out float y, 0, side) || !Float(p, ref at, out float w, 0, side) || !Float(p, ref at, out float h, 0, side))
                { error = "safe area (expected pixels inside the screen)"; return false; }
                f.SafeArea = new Rect(x, y, w, h);
            }
        }
        if ((mask & Field.Paused) != 0) f.Paused = (mask & Field.PausedValue) != 0;
        if ((mask & Field.DisplayScale) != 0 && !Float(p, ref at, out f.DisplayScale, 0.1f, 16f)) { error = "display scale (expected 0.1 to 16)"; return false; }
        if ((mask & Field.FullScreen) != 0) f.FullScreen = (mask & Field.FullScreenValue) != 0;
        if ((mask & Field.Pad) != 0)
        {
            if (at + 3 > p.Length || p[at] > 1) { error = "pad (expected plugged in 0 or 1 and the buttons)"; return false; }
            f.PadConnected = p[at++] == 1;
            f.PadButtons = BinaryPrimitives.ReadUInt16LittleEndian(p[at..]);
            at += 2;
            if (f.PadButtons >= 1 << (int)PadButton.Count) { error = "pad buttons (expected only known buttons)"; return false; }
            if (!Float(p, ref at, out f.PadLeftX, -1f, 1f) || !Float(p, ref at, out f.PadLeftY, -1f, 1f)
                || !Float(p, ref at, out f.PadRightX, -1f, 1f) || !Float(p, ref at, out f.PadRightY, -1f, 1f)
                || !Float(p, ref at, out f.PadLeftTrigger, 0f, 1f) || !Float(p, ref at, out f.PadRightTrigger, 0f, 1f))
            { error = "pad axes (expected sticks -1 to 1 and triggers 0 to 1)"; return false; }
        }
        if (at != p.Length) { error = "frame record length (bytes left over)"; return false; }
        return true;
    }
}

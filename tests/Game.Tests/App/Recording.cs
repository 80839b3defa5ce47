using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Tests.App;

/// <summary>A stereo recording of a sound server's output, read from its WAV file, with the measures the listening tests take.</summary>
sealed class Recording
{
    public const int Rate = 44100;
    public float[] Left { get; }
    public float[] Right { get; }
    public int Length => Left.Length;

    Recording(float[] left, float[] right) { Left = left; Right = right; }

    /// <summary>16-bit stereo PCM; the data runs to the end of the file whatever its header says (a recorder cut short leaves it unset).</summary>
    public static Recording Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{file} is not a WAV file");
        int at = 12, data = -1;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                int channels = BitConverter.ToInt16(bytes, at + 10), rate = BitConverter.ToInt32(bytes, at + 12), bits = BitConverter.ToInt16(bytes, at + 22);
                Assert.True(channels == 2 && rate == Rate && bits == 16, $"{file}: expected 16-bit stereo at {Rate} Hz, got {bits}-bit, {channels} channels at {rate} Hz");
            }
            if (id == "data") { data = at + 8; break; }
            at += 8 + Math.Max(0, size) + (size & 1);
        }
        Assert.True(data > 0, $"{file} has no data chunk");
        int frames = (bytes.Length - data) / 4;
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BitConverter.ToInt16(bytes, data + i * 4) / 32768f;
            r[i] = BitConverter.ToInt16(bytes, data + i * 4 + 2) / 32768f;
        }
        return new Recording(l, r);
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>The first moment either channel rises above the threshold; −1 when it never does.</summary>
    public int FirstSound(float threshold = 0.002f)
    {
        for (int i = 0; i < Length; i++) if (MathF.Abs(Left[i]) > threshold || MathF.Abs(Right[i]) > threshold) return i;
        return -1;
    }

    /// <summary>Loudness of one channel over a stretch, in dB of full scale.</summary>
    public static double Db(float[] channel, int start, int length)
    {
        double sum = 0;
        int end = Math.Min(channel.Length, start + length);
        for (int i = Math.Max(0, start); i < end; i++) sum += channel[i] * channel[i];
        return 10 * Math.Log10(sum / Math.Max(1, end - start) + 1e-12);
    }

    /// <summary>Loudness of both channels together over a stretch, in dB of full scale.</summary>
    public double Db(int start, int length) => 10 * Math.Log10((Math.Pow(10, Db(Left, start, length) / 10) + Math.Pow(10, Db(Right, start, length) / 10)) / 2);

    /// <summary>The longest run in a stretch where both channels stay below the threshold, and where it begins.</summary>
    public (int Length, int Start) LongestQuiet(int start, int length, float threshold = 0.001f)
    {
        int best = 0, bestStart = start, run = 0;
        int end = Math.Min(Length, start + length);
        for (int i = Math.Max(0, start); i < end; i++)
        {
            if (MathF.Abs(Left[i]) < threshold && MathF.Abs(Right[i]) < threshold)
            {
                if (++run > best) { best = run; bestStart = i - run + 1; }
            }
            else run = 0;
        }
        return (best, bestStart);
    }

    /// <summary>
    /// How closely the recording (both channels summed) matches the start of a clip placed near a moment: the best
    /// normalised correlation within the search radius (1: the same shape), and the offset where it was found.
    /// </summary>
    public (double Score, int Offset) Match(float[] clip, int expected, int radius, int clipLength)
    {
        clipLength = Math.Min(clipLength, clip.Length);
        double clipEnergy = 0;
        for (int k = 0; k < clipLength; k++) clipEnergy += clip[k] * clip[k];
        double best = 0;
        int bestOffset = 0;
        for (int off = -radius; off <= radius; off++)
        {
            int at = expected + off;
            if (at < 0 || at + clipLength > Length) continue;
            double dot = 0, energy = 0;
            for (int k = 0; k < clipLength; k++)
            {
                double m = Left[at + k] + Right[at + k];
                dot += m * clip[k];
                energy += m * m;
            }
            double score = dot / Math.Sqrt(energy * clipEnergy + 1e-18);
            if (score > best) { best = score; bestOffset = off; }
        }
        return (best, bestOffset);
    }

    /// <summary>A sound the game said it started (with --log-sounds).</summary>
    public sealed record Heard(string Clip, double Time, double Volume, double Pan);

    static readonly Regex SoundLine = new(@"^Sound (\S+) at ([0-9.]+) s: volume ([0-9.]+), pan ([-+]?[0-9.]+)", RegexOptions.Multiline);

    public static List<Heard> SoundsLogged(string output) =>
        SoundLine.Matches(output).Select(m => new Heard(m.Groups[1].Value, Parse(m.Groups[2].Value), Parse(m.Groups[3].Value), Parse(m.Groups[4].Value))).ToList();

    static double Parse(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

namespace Content.Audio;

/// <summary>Small building blocks for sounds made in code: oscillators, envelopes, noise, a low-pass filter, mixing.</summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    // One period of each wave, read with interpolation: every oscillator runs per sample, and start-up waits for them.
    const int TableSize = 4096;
    static readonly float[] SineTable = Table(x => MathF.Sin(x));
    // a square and a saw from their first few harmonics only, so they buzz without aliasing
    static readonly float[] SquareTable = Table(x => (MathF.Sin(x) + MathF.Sin(3 * x) / 3f + MathF.Sin(5 * x) / 5f) * 0.9f);
    static readonly float[] SawTable = Table(x =>
    {
        float s = 0f;
        for (int k = 1; k <= 6; k++) s += MathF.Sin(k * x) / k;
        return s * 0.55f;
    });

    static float[] Table(Func<float, float> wave)
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = wave(i * 2f * MathF.PI / TableSize);
        return t;
    }

    static float Read(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Sine of a phase in turns.</summary>
    public static float Sine(double phase) => Read(SineTable, phase);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A square from its first three odd harmonics.</summary>
    public static float SoftSquare(double phase) => Read(SquareTable, phase);

    /// <summary>A saw from its first six harmonics.</summary>
    public static float SoftSaw(double phase) => Read(SawTable, phase);

    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Frequency of a MIDI note number (69 = A4).</summary>
    public static float Midi(int note) => Note(note - 69);

    /// <summary>Attack then exponential decay; time constant in seconds.</summary>
    public static float Pluck(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, hold, linear release over a note of the given length.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0f;
        if (t < attack) return t / attack;
        float left = length - t;
        return left < release ? left / release : 1f;
    }

    /// <summary>Deterministic white noise.</summary>
    public sealed class Noise
    {
        uint state;
        public Noise(uint seed) { state = seed == 0 ? 1u : seed; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    /// <summary>One-pole low-pass filter.</summary>
    public struct LowPass
    {
        float y;
        public float Process(float x, float cutoffHz) => Step(x, Coefficient(cutoffHz, Rate));

        /// <summary>The same with a coefficient computed once by <see cref="Coefficient"/>.</summary>
        public float Step(float x, float a)
        {
            y += a * (x - y);
            return y;
        }

        public static float Coefficient(float cutoffHz, int rate) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
    }

    /// <summary>Scales the buffer so its loudest sample is at <paramref name="peak"/>, and fades both ends by a few samples against clicks.</summary>
    public static float[] Finish(float[] buffer, float peak, bool fadeEnds = true)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-6f)
        {
            float g = peak / max;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
        }
        if (fadeEnds)
        {
            int n = Math.Min(64, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float f = (float)i / n;
                buffer[i] *= f;
                buffer[buffer.Length - 1 - i] *= f;
            }
        }
        return buffer;
    }
}

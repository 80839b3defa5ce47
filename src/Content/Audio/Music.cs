/*
 * Builds a whole backing track as one float array, computed from numbers alone. Loop picks a
 * Style, sizes the buffer from its tempo and chord count, then walks bar by bar, and the Add
 * methods mix their notes into that same buffer. Each of them adds to what is there and takes its
 * index modulo the buffer length, so layers overlap freely and late tails land at the start.
 * Finish must come last, once all notes are in.
 */
using static Content.Audio.Synth;

namespace Content.Audio;

/// <summary>
/// Four-bar loops: drums, bass, a soft pad and an arpeggio over a chord progression. Notes that ring past the
/// end wrap to the start, so the loop has no seam.
/// </summary>
public static class Music
{
    /// <summary>Music is mellow enough for half the sound rate, which halves the work at start.</summary>
    public const int MusicRate = 22050;

    /// <summary>
    /// Semitone offsets from the chord's root. The arpeggio indexes them modulo 3, so both need
    /// exactly three entries.
    /// </summary>
    static readonly int[] Major = { 0, 4, 7 }, Minor = { 0, 3, 7 };

    /// <summary>
    /// Chords holds one entry per bar, so its length sets the length of the loop. Kicks is read at
    /// indices 0 to 7, one per eighth of a bar, and a shorter array would throw.
    /// </summary>
    sealed record Style(float Bpm, (int Root, bool Minor)[] Chords, bool[] Kicks, float ArpGain, float PadGain, uint Seed);

    static Style Of(MusicStyle s) => s switch
    {
        // bright I-V-vi-IV, four on the floor
        MusicStyle.Road => new Style(118f, new[] { (48, false), (43, false), (45, true), (41, false) },
            new[] { true, false, true, false, true, false, true, false }, 0.22f, 0.16f, 101),
        // tense minor i-VI-VII-V with a push before the bar
        MusicStyle.Arena => new Style(132f, new[] { (45, true), (41, false), (43, false), (40, false) },
            new[] { true, false, false, true, true, false, true, true }, 0.2f, 0.12f, 202),
        // steady and darker, half-time drums
        MusicStyle.Defence => new Style(104f, new[] { (50, true), (46, false), (48, false), (45, true) },
            new[] { true, false, false, false, true, false, true, false }, 0.17f, 0.2f, 303),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "No such music style."),
    };

    /// <summary>
    /// The samples are only in tune and in tempo when played at MusicRate, so the clip must be
    /// created with that rate.
    /// </summary>
    public static float[] Loop(MusicStyle styleKind)
    {
        var style = Of(styleKind);
        float beat = 60f / style.Bpm;
        int bars = style.Chords.Length;
        // Road, for example: 16 beats at 118 BPM last about 8.136 s, which gives 179390 samples.
        int length = (int)MathF.Round(bars * 4 * beat * MusicRate);
        var b = new float[length];
        var noise = new Noise(style.Seed);

        for (int bar = 0; bar < bars; bar++)
        {
            var (root, minor) = style.Chords[bar];
            var triad = minor ? Minor : Major;
            // Computed from the bar's index instead of summed up, so rounding errors do not pile
            // up along the loop.
            float barStart = bar * 4 * beat;

            // pad: the triad an octave up, the whole bar, slow swell
            foreach (int iv in triad) AddTone(b, barStart, 4 * beat, Midi(root + 12 + iv), style.PadGain, 0.4f, 0.5f, Wave.Triangle);

            for (int eighth = 0; eighth < 8; eighth++)
            {
                float t0 = barStart + eighth * beat / 2;
                if (style.Kicks[eighth]) AddKick(b, t0);
                // Eighths count from zero, so 2 and 6 are the second and fourth beats of the bar.
                if (eighth is 2 or 6) AddSnare(b, t0, noise);
                AddHat(b, t0, noise, eighth % 2 == 1 ? 0.11f : 0.06f);
                // bass: root, with the fifth on the last eighth
                int bassNote = root - 12 + (eighth == 7 ? 7 : 0);
                // The note holds for 85% of its eighth, then its 0.05 s release runs slightly into
                // the next one: at 118 BPM it ends after 0.266 s of a 0.254 s step.
                AddTone(b, t0, beat / 2 * 0.85f, Midi(bassNote), 0.42f, 0.005f, 0.05f, Wave.Bass);
            }

            // arpeggio: sixteenths through the triad, two octaves up
            for (int sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                // Steps 7 and 15 jump an octave. With root 48 in major, step 7 takes the third: 48
                // + 24 + 4 + 12 = 88.
                int note = root + 24 + triad[sixteenth % 3] + (sixteenth % 8 == 7 ? 12 : 0);
                AddPluck(b, barStart + sixteenth * beat / 4, Midi(note), style.ArpGain);
            }
        }
        // The ends stay unfaded because tails already wrap across them; a fade would be heard as a
        // dip at each repeat.
        return Finish(b, 0.7f, fadeEnds: false);
    }

    enum Wave { Triangle, Bass }

    /// <summary>
    /// Times are in seconds, and the release is added after length, so a note sounds for length +
    /// release.
    /// </summary>
    static void AddTone(float[] b, float start, float length, float freq, float gain, float attack, float release, Wave wave)
    {
        int from = (int)(start * MusicRate);
        int count = (int)((length + release) * MusicRate);
        // Phase is counted in cycles, so each sample advances it by frequency over rate.
        double ph = 0, step = freq / MusicRate;
        var lp = new LowPass();
        float a = LowPass.Coefficient(700f, MusicRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / MusicRate;
            float env = t < attack ? t / attack : t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release);
            ph += step;
            float s = wave == Wave.Triangle ? Triangle(ph) : lp.Step(SoftSquare(ph) + Sine(ph * 0.5) * 0.5f, a);
            b[(from + i) % b.Length] += s * env * gain;
        }
    }

    /// <summary>Per-sample factor of an exponential decay with the given time constant.</summary>
    static float Decay(float seconds) => MathF.Exp(-1f / (seconds * MusicRate));

    static void AddPluck(float[] b, float start, float freq, float gain)
    {
        int from = (int)(start * MusicRate);
        int count = (int)(0.35f * MusicRate);
        int attack = (int)(0.002f * MusicRate);
        double ph = 0, step = freq / MusicRate;
        float env = gain, k = Decay(0.07f);
        for (int i = 0; i < count; i++)
        {
            ph += step;
            // The decay is multiplied in only once the attack ramp is over, so it starts from the
            // full gain the ramp reaches.
            float e = i < attack ? gain * i / attack : (env *= k);
            b[(from + i) % b.Length] += (Sine(ph) + Triangle(ph * 2) * 0.2f) * e;
        }
    }

    static void AddKick(float[] b, float start)
    {
        int from = (int)(start * MusicRate);
        int count = (int)(0.3f * MusicRate);
        int attack = (int)(0.001f * MusicRate);
        double ph = 0;
        float sweep = 110f, ks = Decay(0.03f), env = 0.9f, k = Decay(0.1f);
        for (int i = 0; i < count; i++)
        {
            // The pitch falls from about 155 Hz towards 45 Hz. Adding each sample's frequency to
            // the phase keeps the wave continuous during the sweep.
            ph += (45f + (sweep *= ks)) / MusicRate;
            float e = i < attack ? 0.9f * i / attack : (env *= k);
            b[(from + i) % b.Length] += Sine(ph) * e;
        }
    }

    static void AddSnare(float[] b, float start, Noise noise)
    {
        int from = (int)(start * MusicRate);
        int count = (int)(0.2f * MusicRate);
        var lp = new LowPass();
        float a = LowPass.Coefficient(3500f, MusicRate);
        double ph = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / MusicRate;
            ph += 190.0 / MusicRate;
            float s = lp.Step(noise.Next(), a) * 1.2f * Pluck(t, 0.001f, 0.05f) + Sine(ph) * 0.3f * Pluck(t, 0.001f, 0.03f);
            b[(from + i) % b.Length] += s * 0.5f;
        }
    }

    static void AddHat(float[] b, float start, Noise noise, float gain)
    {
        int from = (int)(start * MusicRate);
        int count = (int)(0.05f * MusicRate);
        var lp = new LowPass();
        float a = LowPass.Coefficient(5000f, MusicRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / MusicRate;
            // One draw feeds both sides of the subtraction below; two separate draws would not
            // cancel the low part.
            float n = noise.Next();
            // what the low-pass leaves out is the hiss
            b[(from + i) % b.Length] += (n - lp.Step(n, a)) * Pluck(t, 0.0005f, 0.012f) * gain;
        }
    }
}

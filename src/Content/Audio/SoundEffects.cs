/*
 * Renders each effect from scratch into a new float buffer at Synth.Rate. The drum, noise and tone
 * effects fill it sample by sample: an oscillator phase is advanced, shaped by an envelope and
 * stored. The melodic ones mix whole notes in through AddBell and AddBrass, which add to what is
 * there, so notes may overlap. Levels before the end are only relative, because Finish rescales
 * the loudest sample to the given peak and fades both ends; it therefore has to come last. Noise
 * and filters are local to a call, so the same seed gives the same samples.
 */
using static Content.Audio.Synth;

namespace Content.Audio;

/// <summary>The game's sound effects, each made from a few oscillators and filtered noise.</summary>
public static class SoundEffects
{
    public static float[] Click()
    {
        var b = Buffer(0.04f);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Phase is counted in turns, not radians, so a step is frequency over sample rate; a
            // double keeps the running sum precise.
            ph += 1500.0 / Rate;
            // The octave above dies in half the time (4 ms against 8 ms), so the click starts
            // bright and ends duller.
            b[i] = Sine(ph) * Pluck(t, 0.001f, 0.008f) + Sine(ph * 2) * 0.3f * Pluck(t, 0.001f, 0.004f);
        }
        return Finish(b, 0.6f);
    }

    public static float[] Shot(uint seed = 11)
    {
        var b = Buffer(0.16f);
        var noise = new Noise(seed);
        // LowPass is a mutable struct that carries its last output, so it must stay in one local;
        // a copy would filter on with its own state.
        var lp = new LowPass();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // The pitch drops from 510 Hz towards 90 Hz, and is about 245 Hz after 25 ms. Because
            // it changes, the phase has to be summed step by step; multiplying f by t would bend
            // the pitch wrongly.
            float f = 90f + 420f * MathF.Exp(-t / 0.025f);
            ph += f / Rate;
            float body = Sine(ph) * Pluck(t, 0.001f, 0.04f);
            float crack = lp.Process(noise.Next(), 200f + 6000f * MathF.Exp(-t / 0.02f)) * Pluck(t, 0.0005f, 0.03f);
            b[i] = body * 0.8f + crack * 1.6f;
        }
        return Finish(b, 0.7f);
    }

    public static float[] Impact(uint seed = 23)
    {
        var b = Buffer(0.12f);
        var noise = new Noise(seed);
        var lp = new LowPass();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            ph += (60f + 140f * MathF.Exp(-t / 0.02f)) / Rate;
            b[i] = Sine(ph) * Pluck(t, 0.001f, 0.035f) + lp.Process(noise.Next(), 2500f) * Pluck(t, 0.0005f, 0.015f) * 1.5f;
        }
        return Finish(b, 0.65f);
    }

    public static float[] Explosion(uint seed = 37)
    {
        var b = Buffer(1.2f);
        var noise = new Noise(seed);
        var lp = new LowPass();
        // The two filters run in series and each needs its own state. The first closes from 3800
        // Hz towards 300 Hz, the second stays at 1800 Hz and dulls the bright start.
        var lp2 = new LowPass();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            ph += (38f + 40f * MathF.Exp(-t / 0.15f)) / Rate;
            float env = Pluck(t, 0.004f, 0.28f);
            float rumble = lp2.Process(lp.Process(noise.Next(), 300f + 3500f * MathF.Exp(-t / 0.12f)), 1800f);
            b[i] = (rumble * 2.2f + Sine(ph) * 0.6f) * env;
        }
        return Finish(b, 0.85f);
    }

    public static float[] Laser()
    {
        var b = Buffer(1.2f);
        var lp = new LowPass();
        double ph = 0, ph2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 520f + 60f * Sine(t * 7.0) + 200f * MathF.Exp(-t / 0.1f);
            ph += f / Rate;
            // The ratio is just off a pure fifth (1.5), so the two tones drift slowly against each
            // other instead of locking.
            ph2 += f * 1.503f / Rate;
            float tone = SoftSaw(ph) * 0.6f + SoftSquare(ph2) * 0.25f;
            b[i] = lp.Process(tone, 2600f) * Gate(t, 1.2f, 0.05f, 0.25f);
        }
        return Finish(b, 0.55f);
    }

    /// <summary>Two alternating tones, an alarm.</summary>
    public static float[] VoidZoneWarning()
    {
        var b = Buffer(0.9f);
        var lp = new LowPass();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Time is cut into 0.15 s slots, and the slot's parity picks the tone. At t = 0.35,
            // beep is 2 and local is 0.05, so the low 740 Hz tone sounds. The gate closes at 0.13
            // s, which leaves 0.02 s of silence before the next slot.
            int beep = (int)(t / 0.15f);
            float local = t - beep * 0.15f;
            float f = beep % 2 == 0 ? 740f : 988f;
            ph += f / Rate;
            b[i] = lp.Process(SoftSquare(ph), 3000f) * Gate(local, 0.13f, 0.005f, 0.03f) * (1f - t / 1.1f);
        }
        return Finish(b, 0.5f);
    }

    public static float[] VoidZoneStrike(uint seed = 53)
    {
        var b = Buffer(0.8f);
        var noise = new Noise(seed);
        var lp = new LowPass();
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            ph += (70f + 500f * MathF.Exp(-t / 0.08f)) / Rate;
            float env = Pluck(t, 0.002f, 0.2f);
            b[i] = (SoftSquare(ph) * 0.6f + lp.Process(noise.Next(), 1200f) * 1.8f) * env;
        }
        return Finish(b, 0.75f);
    }

    public static float[] Pickup()
    {
        var b = Buffer(0.3f);
        int[] notes = { 84, 88, 91 };
        // A bell runs for six decays, here 0.42 s, so each overlaps the next and is cut at the
        // buffer's end.
        for (int n = 0; n < notes.Length; n++) AddBell(b, n * 0.06f, Midi(notes[n]), 0.07f, 0.8f);
        return Finish(b, 0.55f);
    }

    public static float[] StageClear()
    {
        var b = Buffer(1.1f);
        int[] notes = { 72, 76, 79, 84 };
        for (int n = 0; n < notes.Length; n++) AddBell(b, n * 0.1f, Midi(notes[n]), n == notes.Length - 1 ? 0.35f : 0.15f, 1f);
        return Finish(b, 0.65f);
    }

    public static float[] Win()
    {
        var b = Buffer(2.4f);
        int[] run = { 72, 76, 79 };
        for (int n = 0; n < run.Length; n++) AddBrass(b, n * 0.15f, 0.14f, Midi(run[n]), 0.8f);
        // The chord starts at 0.48 s, after the three run notes have begun at 0, 0.15 and 0.3 s.
        // With AddBrass's extra 0.2 s it ends at 2.38 s, just inside the 2.4 s buffer.
        foreach (int note in new[] { 72, 76, 79, 84 }) AddBrass(b, 0.48f, 1.7f, Midi(note), 0.5f);
        AddBrass(b, 0.48f, 1.7f, Midi(48), 0.6f);
        return Finish(b, 0.75f);
    }

    public static float[] Loss()
    {
        var b = Buffer(2.4f);
        int[] run = { 67, 63, 60 };
        for (int n = 0; n < run.Length; n++) AddBrass(b, n * 0.3f, 0.28f, Midi(run[n]), 0.8f);
        // The factor 0.997 tunes the whole chord about 5 cents flat.
        foreach (int note in new[] { 48, 55, 60, 63 }) AddBrass(b, 0.9f, 1.2f, Midi(note) * 0.997f, 0.5f);
        return Finish(b, 0.7f);
    }

    /// <summary>A bell-like tone (sine with a bright partial) added at a start time.</summary>
    internal static void AddBell(float[] b, float start, float freq, float decay, float gain)
    {
        int from = (int)(start * Rate);
        // Six time constants bring the tone down to about 0.25 % of its level, so stopping there
        // is not heard. A start past the buffer's end gives a negative length and adds nothing; a
        // negative start would index before the array.
        int length = Math.Min(b.Length - from, (int)(decay * 6 * Rate));
        double ph = 0;
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            ph += freq / Rate;
            b[from + i] += (Sine(ph) + Sine(ph * 2.76) * 0.3f * MathF.Exp(-t / (decay * 0.3f))) * Pluck(t, 0.003f, decay) * gain;
        }
    }

    /// <summary>A soft brass-like note: a filtered saw with a slow attack.</summary>
    internal static void AddBrass(float[] b, float start, float length, float freq, float gain)
    {
        int from = (int)(start * Rate);
        // The extra 0.2 s leaves room for the release: Gate starts to close 0.05 s before length
        // and reaches zero 0.2 s after it.
        int count = Math.Min(b.Length - from, (int)((length + 0.2f) * Rate));
        var lp = new LowPass();
        // Must match the end of the sweep below, where 1200 + 1500 * 0.125 * 8 = 2700 Hz, or the
        // tone would jump at the switch. Computing it once saves an exponential per sample for the
        // rest of the note.
        float open = LowPass.Coefficient(2700f, Rate);
        double ph = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            ph += freq * (1f + 0.003f * Sine(t * 5.0)) / Rate;
            float env = Gate(t, length + 0.2f, 0.03f, 0.25f);
            // the tone brightens over its first eighth of a second, then holds
            float saw = SoftSaw(ph);
            float y = t < 0.125f ? lp.Process(saw, 1200f + 1500f * t * 8f) : lp.Step(saw, open);
            b[from + i] += y * env * gain;
        }
    }
}

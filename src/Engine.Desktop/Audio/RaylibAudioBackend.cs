using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's sources through raylib's sound device, which mixes them. Each clip is uploaded once; every
/// playing one-shot source gets its own alias of it, so one clip can sound many times at once. A looping source is a
/// stream that the device's own thread fills from the clip, wrapping at its end, so a loop never waits on a frame.
/// Never keeps a source's clock: the engine decides when a source starts, ends and loops.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>One playing source's voice: an alias of the clip's sound, or a looping stream.</summary>
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        public AudioStream Stream;
        /// <summary>The loop slot feeding the stream; −1 for an alias.</summary>
        public int Slot = -1;
        public float Volume = -1f, Pan = -1f, Pitch = -1f;
    }

    readonly Dictionary<AudioClip, Sound> bases = new();
    readonly Dictionary<AudioClip, Stack<Sound>> spareAliases = new();
    /// <summary>Every voice handed out and not yet released: teardown stops and frees each of them.</summary>
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly Dictionary<AudioClip, nint> loopSamples = new();
    readonly Stack<Voice> spareVoices = new();
    bool disposed;

    RaylibAudioBackend() { }

    /// <summary>Voices started and not yet stopped.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Opens the sound device; null when there is none (the game then runs silently on the same clock).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            // with no device the sound libraries say so at length; the caller says it in one line
            AlsaQuiet.Apply();
            Logging.RaylibLog.Muted = true;
            try { InitAudioDevice(); }
            finally { Logging.RaylibLog.Muted = false; }
            if (!IsAudioDeviceReady()) return null;
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    Sound Base(AudioClip clip)
    {
        if (bases.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
            s = LoadSoundFromWave(wave);
        }
        bases[clip] = s;
        return s;
    }

    /// <summary>The clip's samples where the device thread can read them while the collector moves things.</summary>
    float* LoopSamples(AudioClip clip)
    {
        if (loopSamples.TryGetValue(clip, out var p)) return (float*)p;
        var data = (float*)NativeMemory.Alloc((nuint)Math.Max(1, clip.Samples.Length), sizeof(float));
        for (int i = 0; i < clip.Samples.Length; i++) data[i] = Math.Clamp(clip.Samples[i], -1f, 1f);
        loopSamples[clip] = (nint)data;
        return data;
    }

    Voice NewVoice(AudioClip clip)
    {
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = v.Pan = v.Pitch = -1f;
        v.Slot = -1;
        return v;
    }

    Voice? OpenLoop(AudioClip clip)
    {
        int slot = LoopFeed.Claim(LoopSamples(clip), clip.FrameCount, clip.Channels);
        if (slot < 0) return null;
        var stream = LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!IsAudioStreamValid(stream)) { LoopFeed.Release(slot); return null; }
        SetAudioStreamCallback(stream, LoopFeed.Callback(slot));
        var v = NewVoice(clip);
        v.Stream = stream;
        v.Slot = slot;
        return v;
    }

    Voice OpenAlias(AudioClip clip)
    {
        var v = NewVoice(clip);
        v.Alias = spareAliases.TryGetValue(clip, out var stack) && stack.Count > 0 ? stack.Pop() : LoadSoundAlias(Base(clip));
        return v;
    }

    void Release(AudioSource source)
    {
        source.BackendVoice = null;
        if (!voices.Remove(source, out var v)) return;
        if (v.Slot >= 0) FreeStream(v);
        else
        {
            StopSound(v.Alias);
            if (!spareAliases.TryGetValue(v.Clip, out var stack)) spareAliases[v.Clip] = stack = new Stack<Sound>();
            stack.Push(v.Alias);
        }
        v.Clip = null!;
        spareVoices.Push(v);
    }

    public void Start(AudioSource source)
    {
        if (disposed) return;
        Release(source);
        var clip = source.Clip;
        if (clip == null || clip.FrameCount == 0) return;
        // a loop is a stream fed by the device; when every feed is taken it falls back to a restarted alias
        var v = (source.Loop ? OpenLoop(clip) : null) ?? OpenAlias(clip);
        voices[source] = v;
        source.BackendVoice = v;
        Apply(source, v);
        if (v.Slot >= 0) PlayAudioStream(v.Stream);
        else PlaySound(v.Alias);
    }

    public void Stop(AudioSource source) { if (!disposed) Release(source); else source.BackendVoice = null; }

    public void Pause(AudioSource source)
    {
        if (disposed || source.BackendVoice is not Voice v) return;
        if (v.Slot >= 0) PauseAudioStream(v.Stream); else PauseSound(v.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (disposed || source.BackendVoice is not Voice v) return;
        if (v.Slot >= 0) ResumeAudioStream(v.Stream); else ResumeSound(v.Alias);
    }

    public void Update(AudioSource source)
    {
        if (disposed || source.BackendVoice is not Voice v) return;
        Apply(source, v);
        // an alias ends at the clip's end: a looping source that got no stream starts it again
        if (v.Slot < 0 && source.Loop && !source.IsPaused && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
    }

    /// <summary>Hands the source's volume, pan and pitch to the device, only those that changed.</summary>
    static void Apply(AudioSource s, Voice v)
    {
        float volume = s.EffectiveVolume, pitch = s.Pitch;
        // the device's pan runs from 1 (left) to 0 (right)
        float pan = 0.5f - s.EffectivePan * 0.5f;
        bool stream = v.Slot >= 0;
        if (volume != v.Volume)
        {
            v.Volume = volume;
            if (stream) SetAudioStreamVolume(v.Stream, volume); else SetSoundVolume(v.Alias, volume);
        }
        if (pan != v.Pan)
        {
            v.Pan = pan;
            if (stream) SetAudioStreamPan(v.Stream, pan); else SetSoundPan(v.Alias, pan);
        }
        if (pitch != v.Pitch)
        {
            v.Pitch = pitch;
            if (stream) SetAudioStreamPitch(v.Stream, pitch); else SetSoundPitch(v.Alias, pitch);
        }
    }

    /// <summary>
    /// Stops and frees every voice first (playing aliases and streams, then the spare aliases), then the sounds they
    /// copy, then the loops' samples, then closes the device. Sources still holding a voice are let go of it, and
    /// every later call is ignored.
    /// </summary>
    static void FreeStream(Voice v)
    {
        // the stream leaves the mixer before its feed is given back, so the device never reads a reused slot
        StopAudioStream(v.Stream);
        UnloadAudioStream(v.Stream);
        LoopFeed.Release(v.Slot);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (source, v) in voices)
        {
            source.BackendVoice = null;
            if (v.Slot >= 0) FreeStream(v);
            else
            {
                StopSound(v.Alias);
                UnloadSoundAlias(v.Alias);
            }
        }
        voices.Clear();
        foreach (var stack in spareAliases.Values)
            foreach (var a in stack) { StopSound(a); UnloadSoundAlias(a); }
        spareAliases.Clear();
        foreach (var s in bases.Values) { StopSound(s); UnloadSound(s); }
        bases.Clear();
        foreach (var p in loopSamples.Values) NativeMemory.Free((void*)p);
        loopSamples.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }

    /// <summary>
    /// The feeds of looping streams: the device's thread asks a stream for samples through a plain function with no
    /// context, so each feed has its own function and its state lives here. Never touched by the game's thread
    /// while its stream is in the mixer, except to claim and release it.
    /// </summary>
    static class LoopFeed
    {
        public const int Count = 4;

        struct Feed
        {
            public float* Samples;
            public long Frames;
            public int Channels;
            public long Position;
            public bool Used;
        }

        static readonly Feed[] feeds = new Feed[Count];

        public static int Claim(float* samples, int frames, int channels)
        {
            for (int i = 0; i < Count; i++)
            {
                if (feeds[i].Used) continue;
                feeds[i] = new Feed { Samples = samples, Frames = frames, Channels = channels, Position = 0, Used = true };
                return i;
            }
            return -1;
        }

        public static void Release(int slot) => feeds[slot] = default;

        public static delegate* unmanaged[Cdecl]<void*, uint, void> Callback(int slot) => slot switch
        {
            0 => &Fill0,
            1 => &Fill1,
            2 => &Fill2,
            _ => &Fill3,
        };

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] static void Fill0(void* b, uint n) => Fill(0, (float*)b, n);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] static void Fill1(void* b, uint n) => Fill(1, (float*)b, n);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] static void Fill2(void* b, uint n) => Fill(2, (float*)b, n);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] static void Fill3(void* b, uint n) => Fill(3, (float*)b, n);

        /// <summary>Copies the next frames of the loop, wrapping from its end straight to its start.</summary>
        static void Fill(int slot, float* output, uint frames)
        {
            ref var f = ref feeds[slot];
            int ch = Math.Max(1, f.Channels);
            long wanted = frames;
            if (!f.Used || f.Samples == null || f.Frames <= 0)
            {
                NativeMemory.Clear(output, (nuint)(wanted * ch * sizeof(float)));
                return;
            }
            while (wanted > 0)
            {
                long run = Math.Min(wanted, f.Frames - f.Position);
                long bytes = run * ch * sizeof(float);
                Buffer.MemoryCopy(f.Samples + f.Position * ch, output, bytes, bytes);
                output += run * ch;
                wanted -= run;
                f.Position += run;
                if (f.Position >= f.Frames) f.Position = 0;
            }
        }
    }
}

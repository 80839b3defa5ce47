using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's sources through raylib's sound device, which mixes them. Each clip is uploaded once; every
/// playing source gets its own alias of it, so one clip can sound many times at once.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, Sound> clips = new();
    readonly Dictionary<AudioClip, Stack<Sound>> aliases = new();

    RaylibAudioBackend() { }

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
        if (clips.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
            s = LoadSoundFromWave(wave);
        }
        clips[clip] = s;
        return s;
    }

    Sound Voice(AudioClip clip)
    {
        if (aliases.TryGetValue(clip, out var stack) && stack.Count > 0) return stack.Pop();
        return LoadSoundAlias(Base(clip));
    }

    void Release(AudioSource source)
    {
        if (source.BackendVoice is not Sound voice || source.Clip == null) { source.BackendVoice = null; return; }
        StopSound(voice);
        if (!aliases.TryGetValue(source.Clip, out var stack)) aliases[source.Clip] = stack = new Stack<Sound>();
        stack.Push(voice);
        source.BackendVoice = null;
    }

    public void Start(AudioSource source)
    {
        if (source.Clip == null) return;
        Release(source);
        var voice = Voice(source.Clip);
        source.BackendVoice = voice;
        Apply(source, voice);
        PlaySound(voice);
    }

    public void Stop(AudioSource source) => Release(source);

    public void Pause(AudioSource source) { if (source.BackendVoice is Sound v) PauseSound(v); }

    public void Resume(AudioSource source) { if (source.BackendVoice is Sound v) ResumeSound(v); }

    public void Update(AudioSource source)
    {
        if (source.BackendVoice is not Sound v) return;
        Apply(source, v);
        // the device's own voice ends at the clip's end; a looping source starts it again
        if (source.Loop && !IsSoundPlaying(v) && !source.IsPaused) PlaySound(v);
    }

    static void Apply(AudioSource s, Sound v)
    {
        SetSoundVolume(v, s.EffectiveVolume);
        SetSoundPitch(v, s.Pitch);
        SetSoundPan(v, 0.5f - s.EffectivePan * 0.5f);
    }

    public void Dispose()
    {
        foreach (var stack in aliases.Values) foreach (var a in stack) UnloadSoundAlias(a);
        foreach (var s in clips.Values) UnloadSound(s);
        aliases.Clear(); clips.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }
}

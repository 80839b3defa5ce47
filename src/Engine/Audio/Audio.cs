namespace Engine.Audio;

/// <summary>PCM samples (interleaved floats in −1 … 1) with their rate and channel count.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>The backend's handle for the uploaded clip, if it has one.</summary>
    public object? BackendData { get; set; }
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}

/// <summary>An output group with its own volume; groups can nest.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null) { Name = name; Parent = parent; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    float volume = 1f;
    public float Volume { get => volume; set => volume = Mathf.Clamp01(value); }
    public bool Muted { get; set; }
    /// <summary>The group's volume times its parents'.</summary>
    public float EffectiveVolume => Muted ? 0f : volume * (Parent?.EffectiveVolume ?? 1f);
}

/// <summary>
/// The ear of the world, on the camera that hears: positioned sources are attenuated by their distance from it and
/// panned by where they lie to its right or left. The most recently enabled listener hears; it never moves sources.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => Audio.AddListener(this);
    protected override void OnDisable() => Audio.RemoveListener(this);
    AudioSystem Audio => EngineHost.Current!.GetModule<AudioSystem>();
}

/// <summary>
/// Plays a clip. The source keeps its own clock in the engine (real time, so a paused game time does not freeze
/// sounds mid-note), so ending, looping and delays behave the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f, pitch = 1f, spatialBlend;
    internal double playhead;      // seconds into the clip
    internal double delayLeft;     // seconds until a delayed play starts
    internal bool playing, paused, scheduled;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get => volume; set => volume = Mathf.Clamp01(value); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.05f, 4f); }
    /// <summary>0: flat; 1: fully positioned in the world.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Mathf.Clamp01(value); }
    /// <summary>Within it a positioned source is heard at full volume.</summary>
    public float MinDistance { get; set; } = 2f;
    /// <summary>Beyond it a positioned source is silent.</summary>
    public float MaxDistance { get; set; } = 40f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    public AudioMixerGroup? OutputGroup { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing, or waiting for a delayed start; false once paused, stopped or ended.</summary>
    public bool IsPlaying => (playing || scheduled) && !paused;
    public bool IsPaused => paused;
    public float Time => (float)playhead;

    /// <summary>Loudness and pan (−1 left … 1 right) the backend uses this frame.</summary>
    public float EffectiveVolume { get; internal set; }
    public float EffectivePan { get; internal set; }
    /// <summary>The backend's voice for this source, if it has one.</summary>
    public object? BackendVoice { get; set; }

    AudioSystem System => EngineHost.Current!.GetModule<AudioSystem>();

    protected override void Awake() { if (PlayOnAwake) Play(); }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (Clip == null) return;
        StopVoice();
        playhead = 0;
        paused = false;
        if (seconds > 0f) { scheduled = true; playing = false; delayLeft = seconds; }
        else { scheduled = false; playing = true; delayLeft = 0; }
        System.Track(this);
        if (playing) System.StartVoice(this);
    }

    public void Pause() { if (playing || scheduled) { paused = true; System.Backend?.Pause(this); } }

    public void UnPause() { if (paused) { paused = false; System.Backend?.Resume(this); } }

    public void Stop()
    {
        playing = false; scheduled = false; paused = false; playhead = 0;
        StopVoice();
    }

    void StopVoice() { if (BackendVoice != null) System.Backend?.Stop(this); }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    internal void Advance(double dt)
    {
        if (paused || IsDestroyed) return;
        if (scheduled)
        {
            delayLeft -= dt;
            if (delayLeft > 1e-9) return;
            scheduled = false; playing = true;
            playhead = Math.Max(0, -delayLeft) * pitch;
            System.StartVoice(this);
            return;
        }
        if (!playing || Clip == null) return;
        playhead += dt * pitch;
        double len = Clip.Length;
        if (playhead < len) return;
        if (Loop && len > 0) playhead %= len;
        else Stop();
    }
}

/// <summary>Where sources are heard. The desktop plays them through its sound device; tests have none.</summary>
public interface IAudioBackend
{
    void Start(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>Applies the source's effective volume, pan and pitch.</summary>
    void Update(AudioSource source);
}

/// <summary>Advances every playing source each frame and hands volumes and pans to the backend.</summary>
public sealed class AudioSystem : EngineModule
{
    readonly List<AudioSource> tracked = new();
    readonly List<AudioListener> listeners = new();
    bool silentNoted;

    public IAudioBackend? Backend { get; set; }
    /// <summary>The listener that hears: the most recently enabled one still enabled; none leaves every source flat.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;
    /// <summary>Writes a line on the log for every voice that starts: its clip, when (real seconds since the
    /// host began), its volume and pan. For checking what was heard against a recording.</summary>
    public bool LogSounds { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public int PlayingCount { get { int n = 0; foreach (var s in tracked) if (s.IsPlaying) n++; return n; } }

    internal void Track(AudioSource s) { if (!tracked.Contains(s)) tracked.Add(s); }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
        if (listeners.Count == 2) Log.Warning($"Two audio listeners are enabled ('{listeners[0].SceneObject.Name}' and '{l.SceneObject.Name}'): only '{l.SceneObject.Name}' hears.");
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void StartVoice(AudioSource s)
    {
        Compute(s);
        if (LogSounds)
            Log.Info($"Sound {s.Clip?.Name} at {Host.RealTime.Elapsed.TotalSeconds:0.000} s: volume {s.EffectiveVolume:0.000}, pan {s.EffectivePan:+0.00;-0.00;0.00}");
        if (Backend == null)
        {
            if (!silentNoted) { silentNoted = true; Log.Info("No audio device: the game runs silently."); }
            return;
        }
        try { Backend.Start(s); } catch (Exception e) { Log.Exception(e); }
    }

    protected internal override void LateUpdate()
    {
        double dt = Host.TimeState.UnscaledDeltaTime;
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var s = tracked[i];
            if (s.IsDestroyed || (!s.playing && !s.scheduled && !s.paused)) { tracked.RemoveAt(i); continue; }
            s.Advance(dt);
            if (!s.playing) continue;
            Compute(s);
            Backend?.Update(s);
        }
    }

    void Compute(AudioSource s)
    {
        float v = s.Volume * (s.OutputGroup?.EffectiveVolume ?? 1f) * MasterVolume;
        float pan = 0f;
        var listener = Listener;
        if (s.SpatialBlend > 0f && listener != null && !listener.IsDestroyed)
        {
            var lt = listener.Transform;
            var d = s.Transform.Position - lt.Position;
            float dist = d.Length();
            v *= Mathf.LerpUnclamped(1f, Attenuation(s.Rolloff, dist, s.MinDistance, s.MaxDistance), s.SpatialBlend);
            // left or right of the ear; a source inside the full-volume sphere is heard more from the middle
            float side = dist > 1e-4f ? Vector3.Dot(d, lt.Right) / dist : 0f;
            float spread = MathF.Min(1f, dist / MathF.Max(0.001f, s.MinDistance));
            pan = Math.Clamp(side * spread, -1f, 1f) * s.SpatialBlend;
        }
        s.EffectiveVolume = v;
        s.EffectivePan = pan;
    }

    /// <summary>The share of a positioned source's volume heard at a distance.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float min, float max)
    {
        min = MathF.Max(0.001f, min);
        max = MathF.Max(min, max);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        if (rolloff == AudioRolloff.Linear) return 1f - (distance - min) / (max - min);
        float fadeStart = max - (max - min) * 0.25f;
        float fade = distance <= fadeStart ? 1f : (max - distance) / (max - fadeStart);
        return min / distance * fade;
    }

    protected internal override void OnDispose()
    {
        foreach (var s in tracked) if (!s.IsDestroyed) s.Stop();
        tracked.Clear();
        listeners.Clear();
    }
}

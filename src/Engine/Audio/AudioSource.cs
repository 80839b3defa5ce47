namespace Engine.Audio;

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

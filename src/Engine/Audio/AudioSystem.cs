namespace Engine.Audio;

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

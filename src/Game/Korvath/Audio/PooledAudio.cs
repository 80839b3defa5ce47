using Engine.Audio;

/// <summary>A pooled audio source: stops by itself when its clip ends and may follow a transform.</summary>
public class PooledAudio : Behaviour
{
    public event Action<PooledAudio>? OnStopped;

    /// <summary>Stop as soon as the source is no longer playing.</summary>
    public bool AutoStop = true;
    public AudioSource? Source;
    public GameAudio? Audio;
    public Transform? Pivot;
    public Vector3 PivotOffset;

    protected override void LateUpdate()
    {
        // a paused source is not over: only a clip that ended or was stopped returns the source
        if (AutoStop && (Source == null || (!Source.IsPlaying && !Source.IsPaused)))
        {
            Stop();
            return;
        }
        if (Pivot != null) Transform.Position = Pivot.Position + PivotOffset;
    }

    public void Stop()
    {
        if (Source != null)
        {
            Source.Stop();
            Source.Clip = null;
        }
        Pivot = null;
        PivotOffset = Vector3.Zero;
        Enabled = false;
        OnStopped?.Invoke(this);
    }

    public void Pause() => Source?.Pause();

    public void Resume() => Source?.UnPause();
}

namespace Engine.Animation;

/// <summary>A snapshot of one state of a layer: which state, how far through it, how fast.</summary>
public readonly struct AnimatorStateInfo
{
    readonly CompiledState? state;
    readonly float time;
    readonly float speedMultiplier;

    internal AnimatorStateInfo(CompiledState state, float time, float speedMultiplier)
    {
        this.state = state;
        this.time = time;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>False for the empty answer (no controller, no such layer, no next state).</summary>
    public bool IsValid => state != null;
    public string Name => state?.Name ?? "";
    /// <summary>"Layer.Group.State".</summary>
    public string FullPath => state?.FullPath ?? "";
    public string Tag => state?.Tag ?? "";
    public int ShortNameHash => state?.NameHash ?? 0;
    public int FullPathHash => state?.FullPathHash ?? 0;
    public int TagHash => state?.TagHash ?? 0;
    /// <summary>Time in clip lengths since the state began: its integer part counts completed loops.</summary>
    public float NormalizedTime => state == null ? 0 : time / state.Length;
    /// <summary>The clip's length in seconds (1 for a state without a clip).</summary>
    public float Length => state?.Length ?? 0;
    public bool Loop => state?.Loop ?? false;
    public float Speed => state?.Speed ?? 0;
    public float SpeedMultiplier => speedMultiplier;
    public AnimationClip? Clip => state?.Clip;
    public AnimatorState? State => state?.Source;

    /// <summary>True for the state's name, its path inside the layer ("Parkour.Jump") or its full path ("Base Layer.Parkour.Jump").</summary>
    public bool IsName(string name)
        => state != null && name != null && (name == state.Name || name == state.PathInLayer || name == state.FullPath);

    public bool IsName(int hash) => state != null && hash != 0 && (hash == state.NameHash || hash == state.PathHash || hash == state.FullPathHash);
    public bool IsTag(string tag) => state != null && tag != null && tag == state.Tag;

    public override string ToString() => state == null ? "(no state)" : $"{state.FullPath} @ {NormalizedTime:0.###}";
}

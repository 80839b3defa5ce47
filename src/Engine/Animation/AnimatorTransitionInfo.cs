/*
 * Pairs a compiled transition with the blend's elapsed time and length as given at construction,
 * so names and progress can be read together. A default instance holds no transition, and its
 * properties then answer with an empty name, null, false or zero.
 */
namespace Engine.Animation;

/// <summary>A snapshot of the transition a layer is blending through.</summary>
public readonly struct AnimatorTransitionInfo
{
    readonly CompiledTransition? transition;
    readonly float elapsed, duration;

    internal AnimatorTransitionInfo(CompiledTransition transition, float elapsed, float duration)
    {
        this.transition = transition;
        this.elapsed = elapsed;
        this.duration = duration;
    }

    public bool IsValid => transition != null;
    /// <summary>"Source -> Destination" ("AnyState -> Destination" for an any-state transition).</summary>
    public string Name => transition?.DisplayName ?? "";
    public string? UserName => transition?.UserName;
    public bool AnyState => transition?.IsAnyState ?? false;
    /// <summary>How far through the blend, 0 … 1.</summary>
    public float NormalizedTime => transition == null ? 0 : duration <= 0 ? 1 : Mathf.Clamp01(elapsed / duration);
    /// <summary>Blend length in seconds.</summary>
    public float Duration => duration;
    public AnimatorStateTransition? Transition => transition?.Source;

    public bool IsName(string name) => transition != null && name == transition.DisplayName;
    /// <summary>
    /// An unnamed transition has a null UserName, so a null argument is refused here instead of
    /// matching it.
    /// </summary>
    public bool IsUserName(string name) => transition != null && name != null && name == transition.UserName;
    /// <summary>
    /// An unnamed transition is compiled with hash 0, so 0 is refused instead of matching it.
    /// </summary>
    public bool IsUserName(int hash) => transition != null && hash != 0 && hash == transition.UserNameHash;

    public override string ToString() => transition == null ? "(no transition)" : $"{transition.DisplayName} {NormalizedTime:0.##}";
}

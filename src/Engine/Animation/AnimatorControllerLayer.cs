namespace Engine.Animation;

/// <summary>One layer of a controller: its state machine, default weight, blending and bone mask.
/// Every change bumps the controller, so animators on it rebind before their next evaluation.</summary>
public sealed class AnimatorControllerLayer
{
    readonly AnimatorController owner;
    string[]? mask;
    LayerBlending blending;
    float defaultWeight;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float weight, LayerBlending blending)
    {
        this.owner = owner;
        Name = name;
        defaultWeight = weight;
        this.blending = blending;
        StateMachine = new AnimatorStateMachine(owner, this, name, null);
    }

    public string Name { get; }
    public AnimatorController Controller => owner;
    public bool IsBase => owner.Layers.Count > 0 && owner.Layers[0] == this;
    /// <summary>The weight a new animator starts with; the base layer always weighs 1.</summary>
    public float DefaultWeight { get => IsBase ? 1f : defaultWeight; set { defaultWeight = Mathf.Clamp01(value); owner.Touch(); } }
    public LayerBlending Blending { get => blending; set { blending = value; owner.Touch(); } }
    public AnimatorStateMachine StateMachine { get; }
    /// <summary>Bone paths this layer may move (each with everything under it); null lets it move every bone its clips name.</summary>
    public IReadOnlyList<string>? Mask => mask;

    public AnimatorControllerLayer SetMask(params string[]? bonePaths)
    {
        mask = bonePaths is { Length: > 0 } ? (string[])bonePaths.Clone() : null;
        owner.Touch();
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null) => StateMachine.AddState(name, clip);
}

namespace Engine.Animation;

public sealed partial class Animator
{
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        if (lr.Current < 0) return default;
        var s = compiled!.Layers[layer].States[lr.Current];
        return new AnimatorStateInfo(s, lr.Time, Multiplier(s));
    }

    /// <summary>The state a transition is blending into, or the empty answer.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        if (lr.Next < 0) return default;
        var s = compiled!.Layers[layer].States[lr.Next];
        return new AnimatorStateInfo(s, lr.NextTime, Multiplier(s));
    }

    public bool IsInTransition(int layer) => LayerOk(layer) && layers[layer].Next >= 0;

    public AnimatorTransitionInfo GetTransitionInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        return lr.Next >= 0 && lr.Transition != null ? new AnimatorTransitionInfo(lr.Transition, lr.Elapsed, lr.Duration) : default;
    }

    public bool HasState(int layer, string stateName) => LayerOk(layer) && FindStateIndex(compiled!.Layers[layer], stateName) >= 0;

    /// <summary>The length in seconds of the controller's clip of that name, 0 when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        var c = Compiled();
        if (c == null) return 0;
        foreach (var clip in c.Clips) if (clip.Name == clipName) return clip.Length;
        return 0;
    }

    /// <summary>This animator's copy of the first attached behaviour of type T.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureCompiled()) return null;
        foreach (var layer in stateBehaviours) foreach (var list in layer) foreach (var b in list) if (b is T t) return t;
        foreach (var layer in groupBehaviours) foreach (var list in layer) foreach (var b in list) if (b is T t) return t;
        return null;
    }

    float Multiplier(CompiledState s) => s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f;
    // A multiplier written as d / 0 or NaN must not poison the state's time (and with it every bone).
    float EffectiveSpeed(CompiledState s)
    {
        float v = s.Speed * Multiplier(s);
        return float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxSpeed, MaxSpeed);
    }

    const float MaxSpeed = 1e4f;
}

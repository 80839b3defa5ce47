namespace Engine.Animation;

/// <summary>
/// A shared animation asset built in code: named parameters with defaults, layers with weights, and per layer a
/// state machine. Many animators may use one controller; each keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorControllerLayer> layers = new();
    CompiledController? compiled;

    public AnimatorController(string name = "Controller")
    {
        Name = name ?? "";
        layers.Add(new AnimatorControllerLayer(this, "Base Layer", 1f, LayerBlending.Override));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;
    public AnimatorControllerLayer BaseLayer => layers[0];
    /// <summary>Grows on every change to the controller, its states or their clips' bindings; animators rebind when it moves.</summary>
    public int Version { get; private set; }

    internal void Touch() { Version++; compiled = null; }

    public AnimatorParameter AddBool(string name, bool defaultValue = false) { var p = Add(name, AnimatorParameterType.Bool); p.DefaultBool = defaultValue; return p; }
    public AnimatorParameter AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) { var p = Add(name, AnimatorParameterType.Int); p.DefaultInt = defaultValue; return p; }
    public AnimatorParameter AddFloat(string name, float defaultValue = 0) { var p = Add(name, AnimatorParameterType.Float); p.DefaultFloat = defaultValue; return p; }

    AnimatorParameter Add(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type);
        parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorParameter? FindParameter(string name) => parameters.Find(p => p.Name == name);

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f, LayerBlending blending = LayerBlending.Override)
    {
        if (layers.Exists(l => l.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a layer '{name}'.");
        var l = new AnimatorControllerLayer(this, name, Mathf.Clamp01(defaultWeight), blending);
        layers.Add(l);
        Touch();
        return l;
    }

    /// <summary>Adds a state to the base layer's root machine.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    /// <summary>Every distinct clip used by a state of this controller.</summary>
    public IReadOnlyList<AnimationClip> Clips => Compile().Clips;

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Compile().Clips) if (c.Name == name) return c;
        return null;
    }

    internal CompiledController Compile()
    {
        if (compiled != null && compiled.IsCurrent()) return compiled;
        compiled = new CompiledController(this);
        return compiled;
    }
}

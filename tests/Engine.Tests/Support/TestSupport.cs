// Hosts are per thread, but registered statics (layers, the game's buses) are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>Lines written by probes, in call order; cleared whenever a host is made.</summary>
static class Trace
{
    public static readonly List<string> Lines = new();
    /// <summary>Called by probes after recording a hook: (probe, hook name).</summary>
    public static Action<Behaviour, string>? On;

    static Trace() => StaticReset.Register(() => { Lines.Clear(); On = null; });

    public static void Add(string line) => Lines.Add(line);

    /// <summary>The lines since the last call, then forgets them.</summary>
    public static string[] Take()
    {
        var r = Lines.ToArray();
        Lines.Clear();
        return r;
    }

    public static EngineHost Host(float frameTime = 1f / 60f, int seed = 1)
    {
        _ = Lines; // make sure the reset is registered before the host runs them
        return EngineHost.CreateHeadless(new EngineOptions { FrameTime = frameTime, Seed = seed });
    }
}

/// <summary>Records every lifecycle hook as "Name.Hook".</summary>
class Probe : Behaviour
{
    void Note(string hook)
    {
        Trace.Add($"{Name}.{hook}");
        Trace.On?.Invoke(this, hook);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A bare behaviour for routines and delayed calls.</summary>
sealed class Runner : Behaviour { }

static class Make
{
    public static (SceneObject obj, T c) With<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return (o, o.AddComponent<T>());
    }

    public static Probe Probe(string name, SceneObject? parent = null) => With<Probe>(name, parent).c;
}

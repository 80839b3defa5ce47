namespace Engine.Rendering;

/// <summary>
/// The host's list of everything drawable: cameras, renderers, lights. Renderers join while enabled.
/// Particles and trails simulate here in engine time (late update), so they behave the same headless.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<TextMesh> Texts = new();
    internal readonly List<BlobShadow> Shadows = new();

    /// <summary>Renderers given a mesh since the window last looked, asleep ones included (pools built ahead).</summary>
    internal readonly List<MeshRenderer> NewMeshes = new();
    /// <summary>Set by a renderer that uploads meshes ahead of their first sight; without one nothing is listed.</summary>
    internal bool ListsNewMeshes;

    public RenderSettings Settings { get; } = new();
    int seed = 7919;
    internal int NextSeed() => seed = unchecked(seed * 31 + 17);

    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<MeshRenderer> AllMeshRenderers => MeshRenderers;
    public IReadOnlyList<LineRenderer> AllLines => Lines;
    public IReadOnlyList<TrailRenderer> AllTrails => Trails;
    public IReadOnlyList<ParticleSystem> AllParticleSystems => Particles;
    public IReadOnlyList<TextMesh> AllTexts => Texts;
    public IReadOnlyList<BlobShadow> AllShadows => Shadows;

    /// <summary>The first enabled directional light, or none.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < Lights.Count; i++) if (Lights[i].IsActiveAndEnabled) return Lights[i];
            return null;
        }
    }

    public static RenderWorld Of(EngineHost host) => host.GetModule<RenderWorld>();
    internal static RenderWorld Current => EngineHost.Require().GetModule<RenderWorld>();

    internal void MeshArrived(MeshRenderer r) { if (ListsNewMeshes) NewMeshes.Add(r); }

    // by reference: Contains would build the type's equality comparer at a renderer's first switch-on in a fight
    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!ByReference.Contains(list, item)) list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) where T : class => ByReference.Remove(list, item);

    // a tree reserved asleep has its sparks' room made now, not at its first step in a fight
    protected internal override void OnTreeParked(SceneObject root)
    {
        if (root.recycle is { Asleep: true }) MakeParticleRoom(root);
    }

    // by the raw lists: a parked tree counts as destroyed, and the component searches leave it out
    static void MakeParticleRoom(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ParticleSystem ps) ps.MakeRoomForPeak();
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) MakeParticleRoom(ch[i].SceneObject);
    }

    protected internal override void MakeRoom(IReadOnlyList<SceneObject?> objects)
    {
        Cameras.EnsureCapacity(CountOf<Camera>(objects));
        Lights.EnsureCapacity(CountOf<Light>(objects));
        MeshRenderers.EnsureCapacity(CountOf<MeshRenderer>(objects));
        Lines.EnsureCapacity(CountOf<LineRenderer>(objects));
        Trails.EnsureCapacity(CountOf<TrailRenderer>(objects));
        Particles.EnsureCapacity(CountOf<ParticleSystem>(objects));
        Texts.EnsureCapacity(CountOf<TextMesh>(objects));
        Shadows.EnsureCapacity(CountOf<BlobShadow>(objects));
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        // Copy: a system may be switched off by game code from inside its own stop callback.
        for (int i = Particles.Count - 1; i >= 0; i--)
        {
            if (i < Particles.Count) Particles[i].Simulate(dt);
        }
        for (int i = Trails.Count - 1; i >= 0; i--)
        {
            if (i < Trails.Count) Trails[i].Simulate(now);
        }
    }
}

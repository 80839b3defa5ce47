using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>A particle effect that removes its object once its particles, children included, are all gone.</summary>
public class ParticleEffect : Behaviour
{
    public bool AutoDestroyOnFinish = true;
    /// <summary>The effect's particles; the system on the same object when left empty.</summary>
    public ParticleSystem? Particles;

    protected override void Awake()
    {
        if (!Particles.Exists()) Particles = GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        if (AutoDestroyOnFinish && Particles.Exists() && !Particles.IsAlive(true)) Destroy(SceneObject);
    }
}

/// <summary>A particle effect that rides on a moving object (the trace behind a bullet).</summary>
public class FollowingParticleEffect : ParticleEffect
{
    public Transform? Target;

    public void Follow(Transform target) => Target = target;

    // After the frame's movement, so the effect sits where its target ended up.
    protected override void LateUpdate()
    {
        if (!Target.Exists()) return;
        Transform.Position = Target.Position;
        Transform.Rotation = Target.Rotation;
    }

    /// <summary>Lets go of the target and wipes every particle at once; the effect then removes itself.</summary>
    public void Stop()
    {
        Target = null;
        if (Particles.Exists()) Particles.Stop(withChildren: true, clear: true);
    }
}

/// <summary>One switch for every trail and particle system on an object and below it.</summary>
public class UniversalTrail : Behaviour
{
    public List<TrailRenderer> Trails = new();
    /// <summary>The particle systems switched with the trails.</summary>
    public List<ParticleSystem> Particels = new();

    /// <summary>Collects the trails and particle systems of the object and its children.</summary>
    public void Collect()
    {
        Trails = new List<TrailRenderer>(SceneObject.GetComponentsInChildren<TrailRenderer>(true));
        Particels = new List<ParticleSystem>(SceneObject.GetComponentsInChildren<ParticleSystem>(true));
    }

    protected override void Awake()
    {
        if (Trails.Count == 0 && Particels.Count == 0) Collect();
    }

    public void Play()
    {
        foreach (var trail in Trails) if (trail.Exists()) trail.Emitting = true;
        // Each system of the list plays on its own: the list already holds the children.
        foreach (var ps in Particels) if (ps.Exists()) ps.Play(withChildren: false);
    }

    /// <summary>Stops every trail and system from emitting; with <paramref name="clear"/> what was drawn goes too, otherwise it fades out.</summary>
    public void Stop(bool clear)
    {
        foreach (var trail in Trails)
        {
            if (!trail.Exists()) continue;
            trail.Emitting = false;
            if (clear) trail.Clear();
        }
        foreach (var ps in Particels)
        {
            if (!ps.Exists()) continue;
            ps.Stop(withChildren: false);
            if (clear) ps.Clear(withChildren: false);
        }
    }
}

/// <summary>Keeps its object above a target and turned toward the camera (bars and labels over units).</summary>
public class FollowBillboard : Behaviour
{
    public Transform? Target;
    /// <summary>World-space offset from the target.</summary>
    public Vector3 Offset;
    public Camera? Cam;

    protected override void Awake()
    {
        if (!Cam.Exists()) Cam = Camera.Main;
    }

    protected override void LateUpdate()
    {
        // A billboard made before the camera (built earlier in the same scene) takes it once it is there.
        if (!Cam.Exists()) Cam = Camera.Main;
        if (!Target.Exists() || !Cam.Exists()) return;
        Transform.Position = Target.Position + Offset;
        Transform.LookAt(Cam.Transform.Position, Vec.Up);
    }
}

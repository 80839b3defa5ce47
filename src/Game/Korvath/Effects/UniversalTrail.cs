using Engine.Rendering;

namespace DorivIriver.Korvath;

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

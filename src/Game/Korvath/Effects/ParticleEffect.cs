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

using Engine.Rendering;

namespace Content;

/// <summary>One-shot bursts: a single puff of particles that fade out as they shrink.</summary>
public static class ParticleBursts
{
    /// <param name="slowest">The slowest particle's speed as a share of <paramref name="speed"/>.</param>
    /// <param name="endSize">The size a particle shrinks to by the end of its life, as a share of its start size.</param>
    public static ParticleSystem Add(SceneObject o, Material material, Color color, int count, float lifetime, float speed, float size,
        float slowest = 0.5f, float endSize = 0.2f, float gravity = 0f, ParticleShape shape = ParticleShape.Sphere)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = lifetime;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetimeMin = lifetime * 0.6f; ps.StartLifetimeMax = lifetime;
        ps.StartSpeedMin = speed * slowest; ps.StartSpeedMax = speed;
        ps.StartSizeMin = size * 0.7f; ps.StartSizeMax = size;
        ps.EndSizeMultiplier = endSize;
        ps.StartColor = color;
        ps.EndColor = new Color(color.R, color.G, color.B, 0f);
        ps.GravityModifier = gravity;
        ps.Shape = shape;
        ps.Material = material;
        ps.MaxParticles = count;
        return ps;
    }
}

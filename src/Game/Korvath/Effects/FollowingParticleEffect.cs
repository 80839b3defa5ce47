namespace DorivIriver.Korvath;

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

/*
 * Loops a 4 s cycle on the object's PhysicsResolver, switching physics on after 0.5 s and putting
 * the object back in its start pose at the end.
 */
using DorivIriver.Korvath;

namespace Content.Showcase;

/// <summary>Holds the crate up, lets it drop, and after a while picks it up again.</summary>
public sealed class DropLoop : Behaviour
{
    const float Hold = 0.5f, Cycle = 4f;
    PhysicsResolver? resolver;
    float cycleStart;

    protected override void Start()
    {
        resolver = GetComponent<PhysicsResolver>();
        cycleStart = Time.GameTime;
    }

    protected override void Update()
    {
        if (resolver == null) return;
        float t = Time.GameTime - cycleStart;
        if (t >= Cycle)
        {
            // Physics goes off and both velocities are cleared, so the next drop starts from rest
            // instead of keeping the last fall's speed.
            resolver.PhysicsEnabled = false;
            var body = resolver.RigBody!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Transform.Position = ShowcaseGameHalf.CrateStart;
            Transform.Rotation = Quat.Euler(10f, 30f, 15f);
            cycleStart = Time.GameTime;
        }
        else if (t >= Hold && !resolver.PhysicsEnabled) resolver.PhysicsEnabled = true;
    }
}

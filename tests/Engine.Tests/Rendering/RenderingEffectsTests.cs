/*
 * Checks particle systems, trails and lines by running a headless host for a set time and then
 * reading counts, positions and bounds. Nothing advances by itself: RunSeconds, RunFrames or
 * MoveFor must step the host between a change and the check that depends on elapsed time. The
 * expected numbers follow from rate, lifetime and time run, so the helpers fix those settings
 * instead of leaving them to defaults. Each test case gets its own host, which Dispose ends.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class RenderingEffectsTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Equal minimum and maximum make the lifetime exact. The default of 10 seconds outlasts the
    /// runs that rely on it, so the live count equals the number emitted, and a Duration of 100
    /// keeps a cycle from ending unless a test shortens it.
    /// </summary>
    static ParticleSystem MakeSystem(float rate, float lifetime = 10f, Transform? parent = null)
    {
        var o = new SceneObject("Particles");
        if (parent != null) o.Transform.SetParent(parent, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        ps.Duration = 100f;
        return ps;
    }

    /// <summary>
    /// The 7.5 case gives a fraction of a particle per frame, about 0.125 at 60 frames a second, so
    /// the remainder has to carry over between frames to reach 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 2f, 60)]
    [InlineData(7.5f, 2f, 15)]
    [InlineData(0f, 3f, 0)]
    public void Rate_emits_its_count_over_time(float rate, float seconds, int expected)
    {
        var ps = MakeSystem(rate);
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle()
    {
        // With a rate of zero the bursts are the sole source. The count goes 20 at the start, 25
        // after the burst at 0.5 s and 45 once the second cycle begins; with looping off, that
        // cycle still fires its last 5 and ends at 50.
        var ps = MakeSystem(0f);
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 20));
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        host.RunFrames(1);
        Assert.Equal(20, ps.ParticleCount);
        host.RunSeconds(0.55f);
        Assert.Equal(25, ps.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(45, ps.ParticleCount);
        ps.Looping = false;
        host.RunSeconds(3f);
        Assert.Equal(50, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var ps = MakeSystem(0f, lifetime: 0.5f);
        // Emission ends at 0.2 s, yet the 12 particles live on to 0.5 s: the system is alive at
        // 0.4 s and gone at 0.6 s.
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        host.RunSeconds(0.4f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_without_clear_lets_live_particles_fade_and_with_clear_removes_them()
    {
        var ps = MakeSystem(20f, lifetime: 1f);
        host.RunSeconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        // The oldest particle is about 0.3 s short of its 1 s life after the first wait below, so
        // all 10 remain; after 1.1 s even the youngest has expired.
        ps.Stop(clear: false);
        host.RunSeconds(0.3f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.RunSeconds(0.8f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);

        // Playing again after a stop has to start from an empty system and emit at the full rate,
        // 20 * 0.5 = 10.
        ps.Play();
        host.RunSeconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_reaches_children_only_when_asked()
    {
        var parent = MakeSystem(20f);
        var child = MakeSystem(20f, parent: parent.Transform);
        host.RunSeconds(0.5f);
        parent.Stop(withChildren: false, clear: true);
        Assert.True(child.IsEmitting);
        // The parent has just been cleared, so it counts as alive here through the child's
        // particles alone.
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
        parent.Play();
        Assert.True(child.IsEmitting);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var ps = MakeSystem(0f);
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.GravityModifier = 1f;
        ps.Emit(1);
        host.RunSeconds(1f);
        var p = ps.LiveParticles[0];
        // The exact fall is 9.81 / 2 = 4.905 units; stepping frame by frame lands slightly to one
        // side of it, hence a range. The zero start speed leaves gravity as the sole cause of
        // motion.
        Assert.InRange(p.Position.Y, -5.2f, -4.7f);
        Assert.Equal(-9.81f, p.Velocity.Y, 1);
    }

    [Fact]
    public void Cone_emits_along_the_forward_axis_within_its_angle()
    {
        var ps = MakeSystem(0f);
        ps.ConeAngle = 20f;
        ps.Transform.Rotation = Quat.Euler(new Vector3(-90, 0, 0)); // forward is up
        ps.Emit(200);
        // ConeAngle is measured from the axis to the side, so it is half the full opening. The
        // extra 0.01 degrees absorbs rounding.
        foreach (var p in ps.LiveParticles)
            Assert.True(Vec.Angle(Vec.Up, p.Velocity) <= 20.01f, $"{p.Velocity}");
    }

    static TrailRenderer MakeTrail()
    {
        var t = new SceneObject("Trail").AddComponent<TrailRenderer>();
        t.Time = 1f;
        t.MinVertexDistance = 0.1f;
        return t;
    }

    /// <summary>
    /// Moves the object before each frame, so the trail sees the new position in that same frame.
    /// At 12 units a second a step is 0.2, above the 0.1 minimum vertex distance, so every frame
    /// can lay a point: half a second is 30 frames and about 30 points.
    /// </summary>
    static void MoveFor(EngineHost host, Transform t, float seconds, Vector3 velocity)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) { t.Position += velocity / 60f; host.Frame(); }
    }

    [Fact]
    public void Trail_lays_points_while_moving_and_clear_removes_them()
    {
        var trail = MakeTrail();
        MoveFor(host, trail.Transform, 0.5f, new Vector3(12, 0, 0));
        Assert.InRange(trail.PositionCount, 25, 31);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        MoveFor(host, trail.Transform, 0.1f, new Vector3(12, 0, 0));
        Assert.InRange(trail.PositionCount, 5, 7);
    }

    [Fact]
    public void A_trail_that_stops_emitting_stops_growing_and_fades_away()
    {
        var trail = MakeTrail();
        MoveFor(host, trail.Transform, 0.5f, new Vector3(12, 0, 0));
        int n = trail.PositionCount;
        // The object keeps moving, so a trail still emitting would show up as growth. After 0.3 s
        // the oldest points are about 0.8 s old and stay; a further second takes them all past the
        // 1 s limit.
        trail.Emitting = false;
        MoveFor(host, trail.Transform, 0.3f, new Vector3(12, 0, 0));
        Assert.True(trail.PositionCount <= n);
        Assert.True(trail.PositionCount > 0, "segments stay until they are old");
        MoveFor(host, trail.Transform, 1f, new Vector3(12, 0, 0));
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_still_trail_lays_one_point()
    {
        var trail = MakeTrail();
        host.RunFrames(30);
        Assert.Equal(1, trail.PositionCount);
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_object()
    {
        var o = new SceneObject("Line");
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 4) });
        line.StartWidth = line.EndWidth = 0.5f;
        o.Transform.Position = new Vector3(10, 0, 0);
        // Points are in world space by default, so moving the object leaves them in place; with
        // that switched off, the same point gains the object's offset of 10 in X.
        Assert.Equal(new Vector3(0, 0, 4), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 4), line.GetWorldPosition(1));
        var b = line.Bounds;
        // Both points lie at Y 0, so holding Y 0.2 shows that the bounds include half the width,
        // 0.25.
        Assert.True(b.Contains(new Vector3(10, 0.2f, 0)) && b.Contains(new Vector3(10, 0, 4)), $"{b}");
        // Growing the count adds points at zero and makes 2 the last valid index, so setting index
        // 3 throws.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }
}

/*
 * Runs bullets in a headless engine host and checks where they end up, what they hit and what they
 * leave behind. Launch creates a bullet from its kind's prefab, fills in its values and respawns
 * it, after which the host's frames carry it along its path. The step-length test moves bullets
 * with UpdateMovement instead, and the solver tests call the static BulletPhysics functions
 * without a host. Effects are counted inside template factories, and splash hits are gathered in
 * one list shared by the probes of a test.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Bullets: closed-form flight, the launch solver, contacts, splash and lifetime.</summary>
public class BulletTests
{
    /// <summary>
    /// Needs a living host and a kind whose Prefab is set. The multiplier and data are in place
    /// before Respawn, so the flight that Respawn begins can use them.
    /// </summary>
    static Bullet Launch(BulletSettings kind, Vector3 position, Quaternion rotation, float multiplier = 1f)
    {
        var bullet = kind.Prefab!.Instantiate(position, rotation);
        bullet.SpeedMultiplier = multiplier;
        bullet.Data = kind.Data;
        bullet.Respawn();
        return bullet;
    }

    /// <summary>
    /// Expected values follow z = speed × multiplier × t and y = -gravity × t² / 2 at t = 1. In the
    /// third row the multiplier gives 10 × 2 = 20 ahead, while the fall stays 10 / 2 = 5 because
    /// gravity is not scaled.
    /// </summary>
    [Theory]
    // speed, gravity, multiplier → where it is after 1 s, and its velocity then
    [InlineData(10f, 0f, 1f, 0f, 0f, 10f, 0f, 0f, 10f)]      // straight
    [InlineData(10f, 10f, 1f, 0f, -5f, 10f, 0f, -10f, 10f)]  // 10 ahead, 5 lower
    [InlineData(10f, 10f, 2f, 0f, -5f, 20f, 0f, -10f, 20f)]  // twice as fast ahead, the same fall
    public void Flight_after_one_second(float speed, float gravity, float multiplier,
        float px, float py, float pz, float vx, float vy, float vz)
    {
        using var host = EngineHost.CreateHeadless();
        var bullet = Launch(BulletKind(speed, gravity), Vector3.Zero, Quaternion.Identity, multiplier);
        Assert.True(bullet.IsMovingByPath);
        // MoveTime is a sum of float steps and may end a hair under 1. Without the slack the wait
        // could take one more frame, and at 1/60 s the fast bullet would then be 20 / 60 = 0.33
        // too far, well over the 0.01 tolerance.
        host.Until("a second of flight", () => bullet.MoveTime >= 1f - 1e-4f, 2f);
        Assert.Equal(1f, bullet.MoveTime, 3);
        AssertClose(new Vector3(px, py, pz), bullet.Transform.Position, 0.01f);
        AssertClose(new Vector3(vx, vy, vz), bullet.MoveVelocity, 0.01f);
        // The body looks along its velocity.
        AssertClose(Vector3.Normalize(bullet.MoveVelocity), bullet.Transform.Forward, 0.01f);
    }

    [Fact]
    public void Flight_is_closed_form_and_does_not_depend_on_the_step_length()
    {
        using var host = EngineHost.CreateHeadless();
        var a = BulletKind(10, 10).Prefab!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var b = BulletKind(10, 10).Prefab!.Instantiate(Vector3.Zero, Quaternion.Identity);
        // With the rigid body detached and no host frame run, the UpdateMovement calls alone move
        // the pair. Both get 0.5 s in total: one step of 0.5 against fifty of 0.01.
        foreach (var x in new[] { a, b }) { x.RigBody = null; x.Data = new BulletData(); x.Respawn(); }
        a.UpdateMovement(0.5f);
        for (int i = 0; i < 50; i++) b.UpdateMovement(0.01f);
        // Adding up velocity step by step would fail here: with gravity 10, fifty steps of 0.01
        // fall 1.275 that way, while the closed form gives 10 × 0.25 / 2 = 1.25.
        AssertClose(a.Transform.Position, b.Transform.Position, 1e-4f);
        AssertClose(BulletPhysics.PositionAtTime(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, -10, 0), 0.5f), a.Transform.Position, 1e-4f);
    }

    [Fact]
    public void Solver_with_one_solution_at_the_edge_of_reach_and_none_beyond()
    {
        // Reach on level ground is v² / g = 100 / 10 = 10, exactly the target's distance. The flat
        // and the steep arc merge there into one launch at 45°, with 10 × 0.7071 on both axes.
        int n = BulletPhysics.CalculateDirectionForTarget(Vector3.Zero, 10, new Vector3(10, 0, 0), 10, out var s0, out var s1);
        Assert.Equal(1, n);
        AssertClose(new Vector3(7.071f, 7.071f, 0), s0, 0.01f);
        Assert.Equal(Vector3.Zero, s1);

        // At ten times the reach there is no arc, and both outputs must come back as zero rather
        // than keep the values of the previous call.
        n = BulletPhysics.CalculateDirectionForTarget(Vector3.Zero, 10, new Vector3(100, 0, 0), 10, out s0, out s1);
        Assert.Equal(0, n);
        Assert.Equal(Vector3.Zero, s0);
        Assert.Equal(Vector3.Zero, s1);
    }

    [Fact]
    public void Solver_flatter_arc_passes_through_the_target()
    {
        var target = new Vector3(6, 1, 3);
        int n = BulletPhysics.CalculateDirectionForTarget(Vector3.Zero, 12, target, 10, out var s0, out var s1);
        Assert.Equal(2, n);
        // With two solutions the flatter arc comes first, so a caller that takes s0 gets the
        // quicker shot.
        Assert.True(s0.Y < s1.Y);
        float horizontal = new Vector2(target.X, target.Z).Length();
        // Gravity leaves horizontal speed alone, so flight time is horizontal distance over
        // horizontal speed. The distance here is √(6² + 3²) = 6.71, and the height of 1 is then
        // checked by the arc itself.
        float t = horizontal / new Vector2(s0.X, s0.Z).Length();
        AssertClose(target, BulletPhysics.PositionAtTime(Vector3.Zero, s0, new Vector3(0, -10, 0), t), 0.01f);
    }

    [Fact]
    public void Wall_stops_a_bullet_with_an_impact_a_refusing_receiver_and_a_zone_let_it_through()
    {
        using var host = EngineHost.CreateHeadless();
        int impacts = 0;
        // The counter sits in the factory, so it goes up when an impact effect is created, not
        // when one is merely assigned to the bullet.
        var impact = new Template<ParticleEffect>("impact", () => { impacts++; return new SceneObject("impact").AddComponent<ParticleEffect>(); });
        var kind = BulletKind(20, 0);
        kind.Prefab = BulletTemplate("bullet", 0.1f, b => b.SceneObject.AddComponent<BulletVFX>().DestroyPrefab = impact);
        // A monster of the bullet's own team stands in the way first, then a wall.
        var monster = DormantMonster("friend", new Vector3(0, -1, 3));
        monster.SetActive(true);
        var unit = monster.GetComponent<UnitMonster>()!;
        unit.Respawn();
        Wall(new Vector3(0, 0, 8), new Vector3(4, 4, 1));
        // A zone on the way (a trigger that takes no hits) is flown through.
        var zone = new SceneObject("wake-up zone");
        zone.Transform.Position = new Vector3(0, 0, 5);
        var zoneCollider = zone.AddComponent<SphereCollider>();
        zoneCollider.Radius = 1f;
        zoneCollider.IsTrigger = true;
        var bullet = Launch(kind, Vector3.Zero, Quaternion.Identity);
        // Set before the first frame runs, so the bullet already has its team when it reaches the
        // monster.
        bullet.Owner = new Ownership { Team = Team.Monsters };
        bool died = false;
        bullet.DeathCallback = () => died = true;
        host.Until("the bullet's death", () => died, 2f);
        Assert.True(bullet.Hit);
        // The monster stands at 3 and the zone spans 4 to 6, so a stop beyond 6 proves that both
        // were passed and the wall at 8 did the stopping.
        Assert.True(bullet.Transform.Position.Z > 6f, "it flew through the friendly monster");
        Assert.Equal(100, unit.GetObserver<UnitHealth>()!.CurrentHealth);
        Assert.Equal(1, impacts);
        // Death is reported during the flight, but the object is expected to be gone only after
        // another frame.
        host.Frame();
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void Lifetime_ends_a_bullet_without_impact_and_stops_its_trace()
    {
        using var host = EngineHost.CreateHeadless();
        int impacts = 0;
        FollowingParticleEffect? trace = null;
        var kind = BulletKind(1, 0);
        kind.Data.AutoDestoryTimer = 0.5f;
        kind.Prefab = BulletTemplate("bullet", 0.1f, b =>
        {
            var vfx = b.SceneObject.AddComponent<BulletVFX>();
            vfx.DestroyPrefab = new Template<ParticleEffect>("impact", () => { impacts++; return new SceneObject("impact").AddComponent<ParticleEffect>(); });
            vfx.TracePrefab = new Template<FollowingParticleEffect>("trace", () => trace = new SceneObject("trace").AddComponent<FollowingParticleEffect>());
        });
        var bullet = Launch(kind, Vector3.Zero, Quaternion.Identity);
        // At 0.2 s the bullet is still alive and the trace must follow it. The next 0.4 s bring
        // the total to 0.6, past the 0.5 s lifetime, with nothing in the way to hit.
        host.RunSeconds(0.2f);
        Assert.Same(bullet.Transform, trace!.Target);
        host.RunSeconds(0.4f);
        Assert.False(bullet.IsMovingByPath);
        Assert.False(bullet.Hit);
        Assert.Null(trace.Target);
        Assert.Equal(0, impacts);
    }

    [Theory]
    [InlineData(3, 5)]   // three receivers, the wall and the bullet's own trigger
    [InlineData(25, 20)] // the splash buffer holds 20 colliders: the rest are not reported
    public void Splash_hits_each_receiver_collider_in_the_radius_once_at_most_twenty(int receivers, int expectedColliders)
    {
        using var host = EngineHost.CreateHeadless();
        var hits = new List<string>();
        for (int i = 0; i < receivers; i++)
        {
            var obj = new SceneObject("target " + i);
            // Rows of five, 0.3 apart, starting at z = 4. Receiver 2 gets x = 2 × 0.3 - 0.6 = 0,
            // which puts it on the bullet's line: it can be both the direct contact and part of
            // the splash, yet may be recorded once.
            obj.Transform.Position = new Vector3((i % 5) * 0.3f - 0.6f, 0, (i / 5) * 0.3f + 4f);
            var c = obj.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            var probe = obj.AddComponent<HitProbe>();
            probe.Hits = hits;
        }
        // One far receiver stays out of the radius.
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 40);
        far.AddComponent<SphereCollider>().IsTrigger = true;
        far.AddComponent<HitProbe>().Hits = hits;
        Wall(new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));

        var kind = BulletKind(10, 0);
        kind.Data.Splash = true;
        kind.Data.SplashRadius = 3f;
        var bullet = Launch(kind, new Vector3(0, 0, 2), Quaternion.Identity);
        host.Until("the bullet landed", () => !bullet.IsMovingByPath, 2f);
        Assert.True(bullet.Hit);
        Assert.Equal(expectedColliders, bullet.LastSplashCount);
        // When the buffer is full, which colliders fill it is left open. The wall and the bullet's
        // own trigger may take two of the 20 places, leaving 18 receivers, or none, leaving 20.
        if (receivers < 18) Assert.Equal(receivers, hits.Count);
        else Assert.InRange(hits.Count, 18, 20);
        Assert.Equal(hits.Count, hits.Distinct().Count());
        Assert.DoesNotContain("far", hits);
    }

    /// <summary>A receiver that accepts every hit and records it.</summary>
    sealed class HitProbe : BulletHitTrigger
    {
        /// <summary>
        /// The test replaces this with its own list, so hits of different probes can be compared
        /// for duplicates by name.
        /// </summary>
        public List<string> Hits = new();
        protected override bool OnHitBy(Bullet bullet) { Hits.Add(Name); return true; }
    }

    /// <summary>
    /// Hides the statically imported method of the same name. The call must stay qualified, or it
    /// would call itself without end.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) => CombatFixtures.AssertClose(expected, actual, tolerance);
}

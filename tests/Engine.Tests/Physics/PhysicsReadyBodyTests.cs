using Engine.Physics;

namespace Engine.Tests;

/// <summary>
/// Reserved trees' first switch-on takes Jitter bodies made at the load: a fight goes exactly as with freshly made
/// bodies, and a volley makes none.
/// </summary>
public class PhysicsReadyBodyTests
{
    /// <summary>A solid rock that falls and pushes: what a fresh body and one made ahead must do alike.</summary>
    static Template<RigidBody> Rock() => new("rock", () =>
    {
        var o = new SceneObject("rock");
        var body = o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        return body;
    }) { Recycles = true };

    /// <summary>Rocks put down at rest, two at a time, on crates gone to sleep: every pose, bit for bit, step by step.</summary>
    static List<string> Drop(bool reserve, out int ready)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Floors.Floor(30f);
        var crates = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var c = new SceneObject("crate");
            c.Transform.Position = new Vector3(i * 2f, 0.5f, 0f);
            c.AddComponent<BoxCollider>();
            crates.Add(c.AddComponent<RigidBody>());
        }
        var tpl = Rock();
        if (reserve) tpl.Reserve(8);
        host.RunFrames(200);
        Assert.All(crates, c => Assert.True(c.IsSleeping, "a crate is still awake"));
        ready = host.GetModule<PhysicsWorld>().ReadyBodies;
        var log = new List<string>();
        var rocks = new List<RigidBody>();
        for (int wave = 0; wave < 3; wave++)
        {
            // sunk a little into the crates' tops and off their middle: each is pushed out and tips over
            rocks.Add(tpl.Instantiate(new Vector3(wave * 4f + 0.3f, 1.25f, 0.2f), Quaternion.Identity));
            rocks.Add(tpl.Instantiate(new Vector3(wave * 4f + 2.2f, 1.25f, -0.3f), Quaternion.Identity));
            for (int f = 0; f < 25; f++)
            {
                host.Frame();
                foreach (var b in crates.Concat(rocks))
                {
                    var p = b.Transform.Position; var r = b.Transform.Rotation;
                    log.Add($"{wave}/{f} {b.SceneObject.Name} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} {b.IsSleeping}");
                }
            }
        }
        return log;
    }

    [Fact]
    public void Rocks_taken_from_a_reserve_land_and_push_exactly_as_freshly_made_ones()
    {
        var fresh = Drop(reserve: false, out int none);
        var reserved = Drop(reserve: true, out int ready);
        Assert.Equal(0, none);
        Assert.True(ready >= 8, $"only {ready} bodies were made ahead for 8 reserved rocks");
        // the rocks moved the crates: the comparison saw contacts, not bodies at rest
        Assert.NotEqual(fresh[0].Split(' ')[2], fresh[^1].Split(' ')[2]);
        Assert.Equal(fresh, reserved);
    }

    /// <summary>
    /// A volley of reserved shots with no spare body left by anything before: each takes a body made at the load, and
    /// neither Jitter's world nor ours grows or makes anything for it.
    /// </summary>
    [Fact]
    public void A_volley_of_reserved_shots_with_no_spare_bodies_takes_bodies_made_at_the_load()
    {
        // as many as wait made ahead, less the shot that warms the way
        const int Volley = 63;
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        new SceneObject("floor").AddComponent<BoxCollider>();
        var tpl = BareShots.Template();
        tpl.Reserve(Volley + 1);
        // walls that stay, far off: the broad phase has held as many shapes, and no spare body waits; and as many
        // objects without physics came and went, so the scene's own lists have room
        var earlier = new List<SceneObject>();
        for (int i = 0; i < Volley + 1; i++)
        {
            var o = new SceneObject("wall");
            o.Transform.Position = new Vector3(0f, 50f + i, 0f);
            o.AddComponent<BoxCollider>();
            earlier.Add(new SceneObject("earlier"));
        }
        // the first frame steps nothing; the bodies are made at the first step
        host.RunFrames(2);
        foreach (var o in earlier) EngineObject.Destroy(o);
        var world = host.GetModule<PhysicsWorld>();
        Assert.Equal(Volley + 1, world.ReadyBodies);
        tpl.Instantiate(new Vector3(0f, 0f, 0.3f), Quaternion.Identity);
        host.Frame();
        var taken = new List<SphereCollider>(Volley);
        FrameAllocations.AssertNone("a volley of reserved shots on bodies made ahead", 3, () =>
        {
            if (taken.Count == 0) for (int i = 0; i < Volley; i++) taken.Add(tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity));
            host.Frame();
        });
        Assert.All(taken, s => Assert.NotNull(s.world));
        var hits = new Collider[8];
        Assert.Equal(1, Engine.Physics.Physics.OverlapSphereNonAlloc(new Vector3(30f, 0f, 0f), 0.1f, hits));
        Assert.Same(taken[30].SceneObject, hits[0].SceneObject);
        Assert.Equal(0, world.ReadyBodies);
    }
}

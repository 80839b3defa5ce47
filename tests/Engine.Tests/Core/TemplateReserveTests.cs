using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests;

/// <summary>Trees reserved asleep: nothing of them wakes until taken, and then they wake as fresh builds would.</summary>
public class TemplateReserveTests
{
    /// <summary>A shot with what a fight's shot carries: hooks, a trigger on a body, sparks drawn from a seed.</summary>
    static Template<Probe> Shot() => new("shot", () =>
    {
        var root = Make.Probe("shot");
        root.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        root.SceneObject.AddComponent<SphereCollider>().IsTrigger = true;
        Make.Probe("tail", root.SceneObject);
        var sparks = new SceneObject("sparks");
        sparks.Transform.SetParent(root.Transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.EmissionRate = 120f;
        ps.StartSpeedMin = 1f; ps.StartSpeedMax = 4f;
        return root;
    }) { Recycles = true };

    /// <summary>What a fight of shots shows: every hook in order, the colliders' ids and where the first sparks fly.</summary>
    static List<string> Fight(bool reserve)
    {
        using var host = Trace.Host();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>();
        var tpl = Shot();
        if (reserve)
        {
            tpl.Reserve(4);
            Assert.Empty(Trace.Take());
            Assert.Equal(4, host.ParkedCount(tpl));
        }
        host.Frame();
        var log = new List<string>(Trace.Take());
        var shots = new List<Probe>();
        void Note(string when)
        {
            log.AddRange(Trace.Take());
            foreach (var s in shots)
            {
                if (!s.Exists()) continue;
                var spark = s.SceneObject.GetComponentInChildren<ParticleSystem>()!;
                string first = spark.LiveParticles.Length > 0 ? spark.LiveParticles[0].Position.ToString() : "none";
                log.Add($"{when}: {s.Transform.Position} collider {s.SceneObject.GetComponent<SphereCollider>()!.id} first spark {first}");
            }
        }
        for (int i = 0; i < 3; i++) shots.Add(tpl.Instantiate(new Vector3(i, 1f, 0f), Quaternion.Identity));
        Note("taken");
        host.RunFrames(3);
        Note("flown");
        EngineObject.Destroy(shots[1].SceneObject);
        host.Frame();
        // the one gone comes back, and more than were reserved are asked for
        for (int i = 0; i < 3; i++) shots.Add(tpl.Instantiate(new Vector3(i, 2f, 0f), Quaternion.Identity));
        Note("again");
        host.RunFrames(3);
        Note("end");
        return log;
    }

    [Fact]
    public void A_reserved_tree_wakes_on_its_first_take_as_a_fresh_build_does()
    {
        var fresh = Fight(reserve: false);
        var reserved = Fight(reserve: true);
        Assert.Contains("shot.Awake", fresh);
        Assert.Equal(fresh, reserved);
    }

    [Fact]
    public void Taking_reserved_trees_allocates_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var tpl = Spark.RecyclingTemplate();
        tpl.Reserve(40);
        host.Frame();
        var taken = new List<Spark>(40);
        FrameAllocations.AssertNone("the first volley taken from the reserve", 3, () =>
        {
            if (taken.Count == 0) for (int i = 0; i < 40; i++) taken.Add(tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity));
            host.Frame();
        });
        Assert.Equal(0, host.ParkedCount(tpl));
        Assert.All(taken, s => Assert.Equal(3, s.Frames));
    }

    /// <summary>
    /// A volley of reserved shots, more at once than the level held before: each takes the shapes made with the reserve
    /// and a body left by the walls that came and went earlier, and the physics' lists of bodies and triggers hold the
    /// volley without growing, and so does the child list of the parent that made room for them.
    /// </summary>
    [Fact]
    public void A_volley_of_reserved_shots_takes_shapes_made_at_the_reserve_and_spare_bodies()
    {
        const int Volley = 120;
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        // the level is there before its fights' reserve
        new SceneObject("floor").AddComponent<BoxCollider>();
        var tpl = BareShots.Template();
        tpl.Reserve(Volley + 1);
        var earlier = new List<SceneObject>();
        for (int i = 0; i < Volley + 1; i++)
        {
            var o = new SceneObject("earlier");
            o.Transform.Position = new Vector3(0f, 50f + i, 0f);
            o.AddComponent<BoxCollider>();
            earlier.Add(o);
        }
        host.Frame();
        foreach (var o in earlier) EngineObject.Destroy(o);
        host.Frame();
        // one shot warms the way up, on the floor as the volley's first will be
        tpl.Instantiate(new Vector3(0f, 0f, 0.3f), Quaternion.Identity);
        host.Frame();
        // half the volley flies under the level's spawn parent, which made room for them
        var spawned = new SceneObject("spawned").Transform;
        spawned.EnsureChildCapacity(Volley / 2);
        var taken = new List<SphereCollider>(Volley);
        FrameAllocations.AssertNone("a volley of reserved shots", 3, () =>
        {
            if (taken.Count == 0) for (int i = 0; i < Volley; i++) taken.Add(tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity, i % 2 == 0 ? spawned : null));
            host.Frame();
        });
        Assert.All(taken, s => Assert.NotNull(s.world));
        Assert.Equal(Volley / 2, spawned.ChildCount);
        // in the world and found where they were put
        var hits = new Collider[8];
        Assert.Equal(1, Engine.Physics.Physics.OverlapSphereNonAlloc(new Vector3(30f, 0f, 0f), 0.1f, hits));
        Assert.Same(taken[30].SceneObject, hits[0].SceneObject);
    }

    [Fact]
    public void Reserve_refuses_what_it_cannot_keep_asleep_and_leaves_nothing_behind()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var plain = new Template<Spark>("plain", () => new SceneObject("plain").AddComponent<Spark>());
        Assert.Contains("does not recycle", Assert.Throws<InvalidOperationException>(() => plain.Reserve(2)).Message);
        // a build that leaves an object beside its tree: that one would never be parked with it
        var stray = new Template<Spark>("stray", () =>
        {
            _ = new SceneObject("beside");
            return new SceneObject("stray").AddComponent<Spark>();
        }) { Recycles = true };
        Assert.Contains("outside its own tree", Assert.Throws<InvalidOperationException>(() => stray.Reserve(2)).Message);
        host.Frame();
        Assert.Empty(host.FindObjectsOfType<Spark>());
        Assert.Equal(0, host.ParkedCount(stray));
    }

    /// <summary>With a cap the system has its room from its build; without one, from the moment its tree is reserved.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reserved_effect_taken_and_burst_for_the_first_time_allocates_nothing(bool capped)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        // the level's drawing is there before its fights' reserve
        RenderWorld.Of(host);
        // a death puff: one burst of more sparks than a system first has room for, and a streak behind it
        var tpl = new Template<ParticleSystem>("puff", () =>
        {
            var o = new SceneObject("puff");
            var ps = o.AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 40));
            if (capped) ps.MaxParticles = 40;
            ps.StartSpeedMin = 1f; ps.StartSpeedMax = 3f;
            var trail = o.AddComponent<TrailRenderer>();
            trail.MinVertexDistance = 0.01f;
            return ps;
        }) { Recycles = true };
        tpl.Reserve(8);
        // the level's own systems came and went before: the render world has held as many
        var before = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("level sparks");
            o.AddComponent<ParticleSystem>();
            o.AddComponent<TrailRenderer>();
            before.Add(o);
        }
        host.Frame();
        foreach (var o in before) EngineObject.Destroy(o);
        host.Frame();
        var taken = new List<ParticleSystem>(8);
        int frame = 0, most = 0;
        FrameAllocations.AssertNone("a reserved puff's first burst", 40, () =>
        {
            if (frame++ == 0) for (int i = 0; i < 8; i++) taken.Add(tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity));
            foreach (var p in taken) p.Transform.Position += new Vector3(0f, 0.05f, 0f);
            host.Frame();
            foreach (var p in taken) most = Math.Max(most, p.LiveParticles.Length);
        });
        Assert.Equal(40, most);
    }
}

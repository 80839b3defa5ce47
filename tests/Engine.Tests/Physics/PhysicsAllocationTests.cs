using Engine.Physics;
using EngineScenes;

namespace Engine.Tests;

/// <summary>
/// The physics benchmarks' scenes, warmed: steps that send trigger reports and collision reports, and all-hits ray
/// casts into a buffer, allocate nothing (Jitter2's own step included).
/// </summary>
public class PhysicsAllocationTests
{
    [Fact]
    public void Steps_of_bullets_and_capsules_through_trigger_zones_allocate_nothing_as_the_zones_are_told()
    {
        using var scene = new PhysicsBattleScene(7);
        for (int i = 0; i < 300; i++) scene.Step();
        int reports = scene.Reports;
        FrameAllocations.AssertNone("500 bullets, 60 capsules, 40 trigger zones", 2000, scene.Step);
        Assert.True(scene.Reports > reports, "no trigger report was sent in the window");
    }

    [Fact]
    public void Steps_of_crates_shoved_by_a_paddle_allocate_nothing_as_their_collisions_are_told()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var crates = new PhysicsCrateScene(host);
        int k = 0;
        void Step()
        {
            crates.MovePaddle(k++);
            crates.Step();
        }
        // a whole sweep of the paddle, there and back: every contact the scene makes has been made once
        for (int i = 0; i < 1500; i++) Step();
        int reports = crates.Reports;
        FrameAllocations.AssertNone("24 crates and a paddle", 1500, Step);
        Assert.True(crates.Reports > reports, "no collision report was sent in the window");
    }

    /// <summary>
    /// Crates that touched the floor once are switched off, trigger pairs come and go after them, and the crates come
    /// back: each is a new pair, on a pair from the pool that never reported a collision, and its first contact takes
    /// its reports from the world's spares.
    /// </summary>
    [Fact]
    public void First_contacts_of_new_solid_pairs_allocate_nothing_for_their_reports()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Floors.Floor(40f);
        var crates = new List<PhysicsCrateScene.CrateCounter>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(i * 2f, 0.55f, 0f);
            // the body first, as the game's templates have it: a collider switched on before its body takes a static body meanwhile
            o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
            crates.Add(o.AddComponent<PhysicsCrateScene.CrateCounter>());
        }
        // trigger zones on the floor, made before: their pairs go back to the pool after the crates' pairs
        var zones = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var z = new SceneObject("zone");
            z.Transform.Position = new Vector3(i * 2f, 0f, 5f);
            z.AddComponent<SphereCollider>().IsTrigger = true;
            zones.Add(z);
        }
        // the crates land: Jitter has made a contact for each once
        host.RunFrames(30);
        Assert.All(crates, c => Assert.True(c.Reports > 0, "a crate never touched the floor"));
        foreach (var c in crates) c.SceneObject.SetActive(false);
        host.RunFrames(2);
        foreach (var z in zones) z.Transform.Position += new Vector3(0f, 100f, 0f);
        host.RunFrames(2);
        int before = crates.Sum(c => c.Reports);
        bool back = false;
        FrameAllocations.AssertNone("crates back on the floor", 10, () =>
        {
            if (!back) { back = true; foreach (var c in crates) c.SceneObject.SetActive(true); }
            host.Frame();
        });
        Assert.True(crates.Sum(c => c.Reports) > before + 8, "the crates back on the floor were not told of it");
    }

    /// <summary>
    /// Forty crates resting on the floor are switched off in one frame: every contact of theirs ends at once, and its
    /// record goes back to Jitter's pool, which already has room for them.
    /// </summary>
    [Fact]
    public void Forty_crates_switched_off_at_once_hand_back_their_contacts_without_growing_anything()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Floors.Floor(60f);
        // crates that came and went far off, touching nothing: as many bodies and shapes have been switched off
        // before, so what grows with them has grown; only the contacts are new
        var earlier = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("earlier");
            o.Transform.Position = new Vector3(i * 3f, 100f, 0f);
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            o.AddComponent<BoxCollider>();
            earlier.Add(o);
        }
        host.RunFrames(2);
        foreach (var o in earlier) o.SetActive(false);
        host.RunFrames(2);
        foreach (var o in earlier) EngineObject.Destroy(o);
        host.RunFrames(2);
        var crates = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(i % 8 * 2f, 0.55f, i / 8 * 2f);
            o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
            crates.Add(o);
        }
        host.RunFrames(30);
        Assert.True(host.GetModule<PhysicsWorld>().JitterWorld.RawData.ActiveContacts.Length
            + host.GetModule<PhysicsWorld>().JitterWorld.RawData.InactiveContacts.Length >= 40, "the crates do not rest on the floor");
        bool off = false;
        FrameAllocations.AssertNone("forty crates switched off", 5, () =>
        {
            if (!off) { off = true; foreach (var c in crates) c.SetActive(false); }
            host.Frame();
        });
        Assert.Equal(0, host.GetModule<PhysicsWorld>().JitterWorld.RawData.Contacts.Length);
    }

    /// <summary>
    /// Crates brought in sixteen at a time, each lot left to fall asleep on the floor before the next, are woken and
    /// thrown up all at once: Jitter's broad phase sees them all move in one step and its islands all fall asleep in
    /// one step, more than ever before, and it grows nothing for it.
    /// </summary>
    [Fact]
    public void A_crowd_thrown_up_at_once_and_falling_asleep_at_once_grows_nothing_inside_the_physics()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var world = host.GetModule<PhysicsWorld>();
        Assert.Equal(8, world.RoomyLists);
        Floors.Floor(100f);
        var crates = new List<RigidBody>();
        for (int lot = 0; lot < 15; lot++)
        {
            for (int i = 0; i < 16; i++)
            {
                var o = new SceneObject("crate");
                o.Transform.Position = new Vector3(i * 3f - 24f, 0.5f, lot * 3f - 24f);
                o.AddComponent<BoxCollider>();
                crates.Add(o.AddComponent<RigidBody>());
            }
            Assert.True(host.RunUntil(() => crates.TrueForAll(c => c.IsSleeping), 20f), $"lot {lot} never fell asleep");
        }
        int mostMoved = 0;
        bool thrown = false;
        FrameAllocations.AssertNone("240 crates thrown up and falling asleep", 400, () =>
        {
            if (!thrown)
            {
                thrown = true;
                foreach (var c in crates) { c.WakeUp(); c.Velocity = new Vector3(0f, 4f, 0f); }
            }
            host.Frame();
            mostMoved = Math.Max(mostMoved, world.JitterWorld.DynamicTree.UpdatedProxyCount);
        });
        Assert.True(mostMoved >= 200, $"only {mostMoved} shapes moved in one step");
        Assert.All(crates, c => Assert.True(c.IsSleeping, "a crate is still awake"));
    }

    /// <summary>A crate that never touched anything lands across six others at once: its first contacts fit.</summary>
    [Fact]
    public void A_body_first_touching_six_others_at_once_grows_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Floors.Floor(30f);
        var bed = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject("bed");
            o.Transform.Position = new Vector3(i % 3 * 1.05f, 0.5f, i / 3 * 1.05f);
            o.AddComponent<BoxCollider>();
            bed.Add(o.AddComponent<RigidBody>());
        }
        var lid = new SceneObject("lid");
        lid.Transform.Position = new Vector3(1.05f, 1.6f, 0.525f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 2f);
        var body = lid.AddComponent<RigidBody>();
        body.UseGravity = false;
        host.RunFrames(120);
        FrameAllocations.AssertNone("the lid landing on the bed", 60, () =>
        {
            body.UseGravity = true;
            body.WakeUp();
            host.Frame();
        });
        Assert.True(body.jbody!.Contacts.Count >= 6, $"the lid touches {body.jbody.Contacts.Count} crates");
    }

    sealed class Wasteful : Behaviour
    {
        public static object? Kept;
        public bool Wastes;
        protected override void OnTriggerEnter(Collider other) { if (Wastes) Kept = new byte[700]; }
        protected override void OnCollisionEnter(Collision c) { if (Wastes) Kept = new byte[900]; }
    }

    /// <summary>A crate lands on a floor through a trigger zone; what the ledger charged the hooks and the physics.</summary>
    static (long Trigger, long Collision, long Physics) Landing(bool wastes)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Floors.Floor(10f);
        var zone = new SceneObject("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        zone.AddComponent<Wasteful>().Wastes = wastes;
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(3f, 0.6f, 0f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Wasteful>().Wastes = wastes;
        var ledger = new Engine.Diagnostics.AllocationLedger();
        host.Allocations = ledger;
        host.RunFrames(20);
        host.Allocations = null;
        var rows = ledger.Largest(100);
        long Charged(Type source, string phase) => rows.Where(r => r.Source == source && (phase == "" || r.Phase == phase)).Sum(r => r.Bytes);
        return (Charged(typeof(Wasteful), "OnTriggerEnter"), Charged(typeof(Wasteful), "OnCollisionEnter"), Charged(typeof(PhysicsWorld), ""));
    }

    [Fact]
    public void What_trigger_and_collision_hooks_allocate_is_charged_to_their_behaviours_not_the_physics()
    {
        // once first: what the physics makes once per thread is made before the two compared
        Landing(wastes: false);
        var tidy = Landing(wastes: false);
        var wasteful = Landing(wastes: true);
        Assert.Equal((0L, 0L), (tidy.Trigger, tidy.Collision));
        Assert.InRange(wasteful.Trigger, 700, 800);
        Assert.InRange(wasteful.Collision, 900, 1000);
        Assert.Equal(tidy.Physics, wasteful.Physics);
    }

    [Fact]
    public void All_hits_ray_casts_across_the_battle_allocate_nothing()
    {
        using var scene = new PhysicsBattleScene(11);
        for (int i = 0; i < 50; i++) scene.Step();
        var rays = PhysicsBattleScene.RaysAcross(200, 3);
        var buffer = new RaycastHit[20];
        long hits = 0;
        void Casts()
        {
            foreach (var ray in rays) hits += Physics.Physics.RaycastNonAlloc(ray, buffer, 100f);
        }
        Casts();
        hits = 0;
        FrameAllocations.AssertNone("200 all-hits casts", 50, Casts);
        Assert.True(hits > 0, "no ray hit anything");
    }
}

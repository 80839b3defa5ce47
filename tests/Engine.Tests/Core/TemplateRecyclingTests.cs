/*
 * Checks templates that park a destroyed tree and hand it out again instead of building a new one.
 * The tests instantiate a tree, destroy it, run a frame so that the deferred destroy takes effect,
 * then read ParkedCount and instantiate once more. Getting the same reference back means the tree
 * was recycled, a different one that it was built anew. Between the two lives they change or leave
 * running whatever could leak across: placement, switches, routines, timers, tweens, trigger
 * contacts and speed. The last test measures that the round trip allocates nothing.
 */
using System.Collections;
using Engine.Physics;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests;

public class TemplateRecyclingTests
{
    /// <summary>A shot-like tree: a probe at the root with a switchable child holding a second probe.</summary>
    static Template<Probe> Shot(string name = "shot") => new(name, () =>
    {
        var root = Make.Probe(name);
        Make.Probe(name + "-tail", root.SceneObject);
        return root;
    })
    { Recycles = true };

    [Fact]
    public void A_tree_destroyed_whole_comes_back_placed_as_built_hearing_only_disable_and_enable()
    {
        using var host = Trace.Host();
        var tpl = Shot();
        // Nothing is parked yet, so this first call runs the build delegate.
        var first = tpl.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        host.Frame();
        var tail = first.Transform.GetChild(0).SceneObject;
        // a life changes switches and placement
        first.Transform.LocalScale = new Vector3(3f);
        first.Enabled = false;
        tail.SetActive(false);
        // Empties the trace, so that the next Take holds only what the destroy causes.
        Trace.Take();

        EngineObject.Destroy(first.SceneObject);
        host.Frame();
        // Parking must look like destruction from outside, with Exists false and searches empty,
        // but the probes must not hear OnDestroy because they will be used again.
        Assert.DoesNotContain(Trace.Take(), l => l.EndsWith("OnDestroy"));
        Assert.False(first.Exists());
        Assert.False(tail.Exists());
        Assert.Equal(1, host.ParkedCount(tpl));
        Assert.Empty(host.Scenes.ActiveScene.GetRootObjects());
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());

        var parent = new SceneObject("muzzle");
        // The parent stands away from the origin to show that the position given to Instantiate is
        // in world space: the shot ends up at 5, not at 15.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var again = tpl.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity, parent.Transform);
        // Getting the same object back means that everything changed in its first life has to be
        // undone: scale, the root's Enabled and the tail's active switch.
        Assert.Same(first, again);
        Assert.Equal(0, host.ParkedCount(tpl));
        Assert.True(again.Exists() && again.IsActiveAndEnabled);
        Assert.True(tail.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Same(parent.Transform, again.Transform.Parent);
        // An exact list, so a second Awake would fail here; the check after the next frame covers
        // a late Start as well.
        Assert.Equal(new[] { "shot.OnEnable", "shot-tail.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.DoesNotContain(Trace.Take(), l => l.EndsWith("Awake") || l.EndsWith("Start") || l.EndsWith("OnDestroy"));
    }

    /// <summary>
    /// Each case breaks one condition for parking: the tree itself must be what is destroyed, it
    /// must have the components and children it was built with, and its scene must stay loaded.
    /// </summary>
    [Theory]
    [InlineData("with its parent")]
    [InlineData("a component added")]
    [InlineData("a child removed")]
    [InlineData("a scene load")]
    public void A_tree_that_is_not_as_built_or_goes_with_its_scene_is_destroyed_for_real(string how)
    {
        using var host = Trace.Host();
        host.Scenes.Register("Next", _ => { });
        var tpl = Shot();
        var holder = new SceneObject("holder");
        var shot = tpl.Instantiate(Vector3.Zero, Quaternion.Identity, how == "with its parent" ? holder.Transform : null);
        host.Frame();
        switch (how)
        {
            case "with its parent": EngineObject.Destroy(holder); break;
            case "a component added": shot.SceneObject.AddComponent<Runner>(); EngineObject.Destroy(shot.SceneObject); break;
            // The child goes at once and the root's destroy is deferred, so the tree is already
            // incomplete when its turn comes.
            case "a child removed": EngineObject.DestroyImmediate(shot.Transform.GetChild(0).SceneObject); EngineObject.Destroy(shot.SceneObject); break;
            case "a scene load": host.Scenes.LoadScene("Next"); break;
        }
        host.Frame();
        Assert.Contains("shot.OnDestroy", Trace.Take());
        Assert.False(shot.Exists());
        Assert.Equal(0, host.ParkedCount(tpl));
        // With nothing parked, the template has to build again.
        Assert.NotSame(shot, tpl.Instantiate(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Parked_trees_are_let_go_on_a_scene_load()
    {
        using var host = Trace.Host();
        host.Scenes.Register("Next", _ => { });
        var tpl = Shot();
        // Taken before the first instance, so the comparison at the end shows that the scene load
        // removed the parked tree from the host and not just from the template's count.
        int before = host.ObjectCount;
        var shot = tpl.Instantiate(Vector3.Zero, Quaternion.Identity);
        host.Frame();
        EngineObject.Destroy(shot.SceneObject);
        host.Frame();
        Assert.Equal(1, host.ParkedCount(tpl));
        host.Scenes.LoadScene("Next");
        host.Frame();
        Assert.Equal(0, host.ParkedCount(tpl));
        Assert.Equal(before, host.ObjectCount);
        Assert.NotSame(shot, tpl.Instantiate(Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Leaves a routine and a delayed call running. The test calls Go in the first life alone, so
    /// any later change in Ticks or Calls comes from leftovers.
    /// </summary>
    sealed class Pulse : Behaviour
    {
        public int Ticks, Calls;
        public void Go()
        {
            StartRoutine(Ticking());
            InvokeDelayed(() => Calls++, 0.5f);
        }
        IEnumerator Ticking() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Nothing_of_a_past_life_reaches_the_next_one()
    {
        // With frames of 0.1 s the tree is parked after 0.2 s, before the timed destroy at 0.3,
        // the delayed call at 0.5 and the tween's end at 1.0 are due.
        using var host = Trace.Host(frameTime: 0.1f);
        var tpl = new Template<Pulse>("pulse", () => new SceneObject("pulse").AddComponent<Pulse>()) { Recycles = true };
        var pulse = tpl.Instantiate(Vector3.Zero, Quaternion.Identity);
        pulse.Go();
        float x = 0f;
        Tween.To(() => x, v => x = v, 100f, 1f).SetTarget(pulse.Transform);
        // a timed destroy that would fall into the next life, and a second destroy in the same frame
        EngineObject.Destroy(pulse.SceneObject, 0.3f);
        host.Frame();
        EngineObject.Destroy(pulse.SceneObject);
        EngineObject.Destroy(pulse.SceneObject);
        host.Frame();
        // Two destroys in one frame must park the tree once; a double entry could hand the same
        // object to two callers.
        Assert.Equal(1, host.ParkedCount(tpl));
        // Recycling leaves the component's own fields alone, so the old count is the value to
        // compare with, not zero.
        int ticks = pulse.Ticks;
        float xAtPark = x;

        var again = tpl.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Same(pulse, again);
        // Ten frames add another second, which carries the clock past each of the three times due.
        for (int i = 0; i < 10; i++) host.Frame();
        Assert.True(again.Exists(), "the old timed destroy took the new life");
        Assert.Equal(ticks, again.Ticks);
        Assert.Equal(0, again.Calls);
        Assert.Equal(xAtPark, x);
    }

    [Fact]
    public void A_recycled_shot_triggers_again_in_its_second_life()
    {
        using var host = PhysicsTriggerTests.NewHost();
        var (_, zoneLog) = PhysicsTriggerTests.TriggerBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var tpl = new Template<RigidBody>("ball", () => PhysicsTriggerTests.KinematicBall("ball", Vector3.Zero, Vector3.Zero).rb) { Recycles = true };
        var ball = tpl.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
        host.RunFrames(1);
        // Destroyed while inside the zone, so the zone must hear an exit although the body is only
        // parked. Without it the second enter could not be told from a contact that never ended.
        EngineObject.Destroy(ball.SceneObject);
        host.RunFrames(2);
        Assert.Equal(1, host.ParkedCount(tpl));

        var again = tpl.Instantiate(new Vector3(0.5f, 0, 0), Quaternion.Identity);
        Assert.Same(ball, again);
        host.RunFrames(1);
        // Drops everything up to the first colon of each entry, then the stay lines, whose number
        // depends on how many steps ran.
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, zoneLog.Log.Select(l => l[(l.IndexOf(':') + 1)..]).Where(l => !l.StartsWith("stay")));
        Assert.Equal(new Vector3(0.5f, 0, 0), again.Position);
    }

    [Fact]
    public void A_recycled_falling_body_starts_its_next_life_at_rest()
    {
        using var host = EngineHost.CreateHeadless();
        var tpl = new Template<RigidBody>("crate", () =>
        {
            var o = new SceneObject("crate");
            o.AddComponent<BoxCollider>();
            return o.AddComponent<RigidBody>();
        }) { Recycles = true };
        var crate = tpl.Instantiate(new Vector3(0, 50, 0), Quaternion.Identity);
        host.RunSeconds(1f);
        // Makes sure there is real speed to lose; otherwise the check on the second life would
        // prove nothing.
        Assert.True(crate.Velocity.Y < -5f);
        EngineObject.Destroy(crate.SceneObject);
        host.Frame();

        var again = tpl.Instantiate(new Vector3(0, 50, 0), Quaternion.Identity);
        Assert.Same(crate, again);
        host.Frame();
        // A body that kept its speed would still be below -5, while one frame of falling from rest
        // stays above -1.
        Assert.True(again.Velocity.Y > -1f, $"came back falling at {again.Velocity}");
    }

    [Fact]
    public void A_first_volley_goes_back_to_its_template_and_out_again_without_growing_anything()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var tpl = Spark.RecyclingTemplate();
        // the fight's first volley is built fresh; parking it, and every volley after, must cost nothing
        var volley = new List<Spark>();
        // Fills the list before measuring. The measured rounds overwrite its slots and never add,
        // so the list itself cannot allocate.
        for (int i = 0; i < 100; i++) volley.Add(tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity));
        host.Frame();
        int round = 0;
        FrameAllocations.AssertNone("a volley parked and taken again", 7, () =>
        {
            // Even rounds park the volley and odd rounds take it back. Seven rounds, numbered 0 to
            // 6, end on a parking one, which is why 100 are parked afterwards.
            if (round++ % 2 == 0) foreach (var s in volley) EngineObject.Destroy(s.SceneObject);
            else for (int i = 0; i < volley.Count; i++) volley[i] = tpl.Instantiate(new Vector3(i, 0f, 0f), Quaternion.Identity);
            host.Frame();
        });
        Assert.Equal(100, host.ParkedCount(tpl));
    }
}

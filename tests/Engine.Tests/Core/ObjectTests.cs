/*
 * Covers how objects leave and enter a host: deferred and immediate destruction, templates, and
 * scene loads. Destruction and scene loads requested through Destroy and LoadScene wait for the
 * end of a frame, so tests request, assert that nothing has changed, run a frame, and assert
 * again. Templates and scenes build their objects dormant and wake them afterwards, in build
 * order. TreeWatcher and PlacementSpy record what a hook can see at that moment, and the other
 * tests read the hook lines of probes through Trace.
 */
namespace Engine.Tests;

/// <summary>Destroying objects, templates and scene loads.</summary>
public class ObjectTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        using var host = Trace.Host();
        var a = Make.Probe("A");
        var b = Make.Probe("B");
        host.Frame();
        Trace.Take();

        EngineObject.Destroy(a.SceneObject);
        EngineObject.Destroy(a.SceneObject); // twice is harmless
        Assert.True(a.Exists());
        Assert.True(a.SceneObject.Exists());
        Assert.Empty(Trace.Take());

        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Equal(new[] { "B.OnDisable", "B.OnDestroy" }, Trace.Take());
        Assert.False(b.Exists());
        Assert.True(b.IsDestroyed);

        host.Frame();
        // A was marked before the frame yet still gets a full one, and its two destroy requests
        // give one OnDisable and one OnDestroy. Fixed steps are filtered out, so their number does
        // not matter here.
        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, Trace.Take().Where(l => !l.EndsWith("FixedUpdate")));
        Assert.False(a.SceneObject.Exists());
        Assert.Equal(0, host.ObjectCount);
        // Exists is an extension method, so it can be called on null and answers false.
        Assert.False(((EngineObject?)null).Exists());
        EngineObject.Destroy(null);
        EngineObject.Destroy(a); // already gone
    }

    [Fact]
    public void Destroy_after_seconds_happens_in_the_first_frame_at_or_after_them()
    {
        using var host = Trace.Host();
        var a = Make.Probe("A");
        EngineObject.Destroy(a.SceneObject, 0.5f);
        // The counts fit frames of 1/60 s: 29 of them reach about 0.483 s, short of the delay, and
        // the 30th reaches 0.5 s.
        host.RunFrames(29);
        Assert.True(a.Exists());
        host.Frame();
        Assert.False(a.Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var host = Trace.Host();
        var a = Make.Probe("A");
        var r = a.SceneObject.AddComponent<Runner>();
        Trace.Take();
        EngineObject.Destroy(a);
        host.Frame();
        // The "Update" suffix also matches FixedUpdate and LateUpdate, so only the retirement
        // hooks remain.
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, Trace.Take().Where(l => !l.EndsWith("Update") && !l.EndsWith("Start")));
        Assert.Null(r.GetComponent<Probe>());
        Assert.True(r.Exists());
        // A transform cannot be removed on its own: the request is logged as an error and the
        // object stays.
        EngineObject.Destroy(a.Transform);
        host.Frame();
        Assert.True(r.SceneObject.Exists());
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("transform"));
    }

    sealed class TreeWatcher : Behaviour
    {
        protected override void OnDestroy()
        {
            var t = Transform;
            // Reads the links upwards and downwards, and looks up the root's watcher, to show
            // whether the tree is still intact while it is being destroyed.
            Trace.Add($"{Name}: parent {t.Parent?.Name ?? "-"}, children {t.ChildCount}, root children {t.Root.ChildCount}, root alive {t.Root.SceneObject.GetComponent<TreeWatcher>() != null}");
        }
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_each_hook_sees_the_whole_tree()
    {
        using var host = Trace.Host();
        var (root, _) = Make.With<TreeWatcher>("root");
        var (mid, _) = Make.With<TreeWatcher>("mid", root);
        var (leaf, _) = Make.With<TreeWatcher>("leaf", mid);
        var other = Make.Probe("other");
        host.Frame();
        Trace.Take();

        // The hooks run from root to leaf. Mid and leaf run after the root's own OnDestroy and
        // still find its component, so nothing is detached until all the hooks have run.
        EngineObject.Destroy(root);
        host.Frame();
        Assert.Equal(new[]
        {
            "root: parent -, children 1, root children 1, root alive True",
            "mid: parent root, children 1, root children 1, root alive True",
            "leaf: parent mid, children 0, root children 1, root alive True",
        }, Trace.Take().Where(l => !l.StartsWith("other")));
        Assert.False(root.Exists());
        Assert.False(mid.Exists());
        Assert.False(leaf.Exists());
        Assert.True(other.Exists());
        // Only the unrelated probe's object is left of the four.
        Assert.Equal(1, host.ObjectCount);
    }

    [Fact]
    public void Behaviours_of_a_dying_tree_are_all_disabled_before_any_is_destroyed()
    {
        using var host = Trace.Host();
        var a = Make.Probe("A");
        Make.Probe("B", a.SceneObject);
        Trace.Take();
        // The whole tree is disabled before the first OnDestroy, so B is already disabled when A's
        // OnDestroy runs.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }, Trace.Take());
    }

    sealed class PlacementSpy : Behaviour
    {
        protected override void Awake()
            => Trace.Add($"{Name} awake at {Transform.Position.X:0.##},{Transform.Position.Y:0.##},{Transform.Position.Z:0.##} under {Transform.Parent?.Name ?? "-"}, active {SceneObject.ActiveInHierarchy}");
    }

    [Fact]
    public void Instantiate_builds_dormant_then_places_parents_and_wakes()
    {
        using var host = Trace.Host();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        // The factory runs with its objects dormant, so both Awake lines come after "built" and
        // already see the final parent and position.
        var tpl = new Template<PlacementSpy>("thing", () =>
        {
            var (o, spy) = Make.With<PlacementSpy>("thing");
            // One unit above its parent: with thing placed at 1,2,3, the part wakes at 1,3,3.
            Make.With<PlacementSpy>("part", o).obj.Transform.LocalPosition = new Vector3(0, 1, 0);
            Trace.Add($"built, active {o.ActiveInHierarchy}");
            return spy;
        });
        var made = EngineObject.Instantiate(tpl, new Vector3(1, 2, 3), Quaternion.Identity, holder.Transform);
        Assert.Equal(new[]
        {
            "built, active False",
            "thing awake at 1,2,3 under holder, active True",
            "part awake at 1,3,3 under thing, active True",
        }, Trace.Take());
        // The position passed to Instantiate is in world space. The holder sits at x = 10, so
        // world x 1 becomes local 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), made.Transform.LocalPosition);
        Assert.True(made.IsActiveAndEnabled);
    }

    [Fact]
    public void Nested_templates_wake_after_the_outer_one_is_placed()
    {
        using var host = Trace.Host();
        var inner = new Template<PlacementSpy>("inner", () => Make.With<PlacementSpy>("inner").c);
        var outer = new Template<PlacementSpy>("outer", () =>
        {
            var (o, spy) = Make.With<PlacementSpy>("outer");
            // Placed while outer is still at the origin, so 0,5,0 becomes its local offset; moving
            // outer to x = 100 carries it to 100,5,0.
            inner.Instantiate(new Vector3(0, 5, 0), Quaternion.Identity, o.Transform);
            // made without a parent and parented afterwards
            var loose = inner.Instantiate(Vector3.Zero, Quaternion.Identity);
            loose.Transform.SetParent(o.Transform, false);
            // Set after parenting, so it is relative to outer and gives 100,0,7 once outer is
            // placed. The inner object must not wake before this, or it would report the wrong
            // place and parent.
            loose.Transform.LocalPosition = new Vector3(0, 0, 7);
            return spy;
        });
        outer.Instantiate(new Vector3(100, 0, 0), Quaternion.Identity);
        Assert.Equal(new[]
        {
            "outer awake at 100,0,0 under -, active True",
            "inner awake at 100,5,0 under outer, active True",
            "inner awake at 100,0,7 under outer, active True",
        }, Trace.Take());
    }

    [Fact]
    public void A_template_that_throws_leaves_nothing_behind()
    {
        using var host = Trace.Host();
        var bad = new Template<Probe>("bad", () =>
        {
            Make.Probe("half built");
            throw new InvalidOperationException("factory broke");
        });
        // The factory's exception reaches the caller, and the object it had already made is
        // removed.
        Assert.Throws<InvalidOperationException>(() => bad.Instantiate(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, host.ObjectCount);
        Assert.Empty(host.Scenes.ActiveScene.GetRootObjects());
        // Shows that the failed build did not leave the host in its dormant building state: a new
        // probe is active at once.
        var later = Make.Probe("later");
        Assert.True(later.IsActiveAndEnabled);
    }

    /// <summary>
    /// Registers First with three objects, f1child being a child of f2, and Second with two roots.
    /// A template, when given, is instantiated between s1 and s2 so that its place in the waking
    /// order can be checked.
    /// </summary>
    static void RegisterScenes(EngineHost host, Template<Probe>? tpl = null)
    {
        host.Scenes.Register("First", s =>
        {
            Make.Probe("f1");
            Make.Probe("f1child", Make.Probe("f2").SceneObject);
        });
        host.Scenes.Register("Second", s =>
        {
            var (o, _) = Make.With<Probe>("s1");
            Trace.Add($"s1 built, active {o.ActiveInHierarchy}");
            tpl?.Instantiate(Vector3.Zero, Quaternion.Identity);
            Make.Probe("s2");
        });
    }

    [Fact]
    public void A_scene_load_runs_at_the_end_of_the_frame_replacing_every_root_not_persistent()
    {
        using var host = Trace.Host();
        RegisterScenes(host);
        host.Scenes.LoadSceneNow("First");
        Assert.Equal(new[] { "f1.Awake", "f1.OnEnable", "f2.Awake", "f2.OnEnable", "f1child.Awake", "f1child.OnEnable" }, Trace.Take());
        var keeper = Make.Probe("keeper");
        // Marked before its child exists; the child added below joins the persistent scene through
        // its parent.
        host.Scenes.MarkPersistent(keeper.SceneObject);
        var keeperChild = Make.Probe("keeperChild", keeper.SceneObject);
        // Held across the load so that the old object itself can be checked afterwards.
        var f1 = EngineObject.FindObjectsOfType<Probe>().First(p => p.Name == "f1");
        host.Frame();
        Trace.Take();

        host.Scenes.LoadScene("Second");
        // LoadScene only queues the load. First stays active and its objects get one more full
        // frame.
        Assert.True(host.Scenes.HasPendingLoad);
        Assert.Equal("First", host.Scenes.ActiveScene.Name);
        host.Frame();
        var lines = Trace.Take().Where(l => !l.StartsWith("keeper")).ToArray();
        // The old roots go one at a time: f1 is disabled and destroyed before f2's tree is
        // disabled. Second is built only after that, still dormant, and then woken in order.
        Assert.Equal(new[]
        {
            "f1.Update", "f2.Update", "f1child.Update", "f1.LateUpdate", "f2.LateUpdate", "f1child.LateUpdate",
            "f1.OnDisable", "f1.OnDestroy", "f2.OnDisable", "f1child.OnDisable", "f2.OnDestroy", "f1child.OnDestroy",
            "s1 built, active False",
            "s1.Awake", "s1.OnEnable", "s2.Awake", "s2.OnEnable",
        }, lines.Where(l => !l.EndsWith("FixedUpdate")));
        Assert.Equal("Second", host.Scenes.ActiveScene.Name);
        Assert.False(f1.Exists());
        Assert.True(keeper.Exists());
        Assert.True(keeperChild.Exists());
        Assert.Same(host.Scenes.PersistentScene, keeperChild.SceneObject.Scene);
        Assert.Equal(new[] { "s1", "s2" }, host.Scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void Objects_of_a_new_scene_wake_in_build_order_including_templates()
    {
        using var host = Trace.Host();
        var tpl = new Template<Probe>("mid", () => Make.Probe("mid"));
        RegisterScenes(host, tpl);
        host.Scenes.LoadSceneNow("Second");
        // The template's object wakes in its own place between s1 and s2, not ahead of the scene
        // or after it.
        Assert.Equal(new[] { "s1 built, active False", "s1.Awake", "s1.OnEnable", "mid.Awake", "mid.OnEnable", "s2.Awake", "s2.OnEnable" }, Trace.Take());
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var host = Trace.Host();
        RegisterScenes(host);
        host.Scenes.LoadSceneNow("First");
        var before = host.Scenes.ActiveScene;
        // An unknown name gives null and queues nothing, so the frame below has no load to carry
        // out.
        Assert.Null(host.Scenes.LoadScene("Nowhere"));
        Assert.False(host.Scenes.HasPendingLoad);
        host.Frame();
        Assert.Same(before, host.Scenes.ActiveScene);
        // Still f1, f2 and f1child from First.
        Assert.Equal(3, host.ObjectCount);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("'Nowhere'"));
    }
}

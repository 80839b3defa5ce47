/*
 * Exercises the transform and component extension helpers together with small behaviours: layer
 * setter, contact relays, AutoDestroy, Rotator and a few that act when created. Each test opens
 * its own headless host before making scene objects and disposes it at the end. Tree supplies the
 * shared hierarchy for the child and layer tests, and the two probe classes let a test call the
 * relays' contact handlers directly, without a physics step. Behaviours that act on creation are
 * configured inside a template factory, so their settings exist before they start.
 */
using Core;
using Core.Extensions;
using DorivIriver.Core;
using Engine.Physics;

namespace Game.Tests;

public class ComponentHelperTests
{
    /// <summary>
    /// Root holds A and B, and A holds A1. A is attached before B, and the order in the expected
    /// child lists depends on that.
    /// </summary>
    static (Transform root, Transform a, Transform a1, Transform b) Tree()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("A").Transform; a.SetParent(root);
        var a1 = new SceneObject("A1").Transform; a1.SetParent(a);
        var b = new SceneObject("B").Transform; b.SetParent(root);
        return (root, a, a1, b);
    }

    [Fact]
    public void Children_are_listed_directly_and_depth_first_without_the_transform_itself()
    {
        using var host = EngineHost.CreateHeadless();
        var (root, a, a1, b) = Tree();
        Assert.Equal(new[] { a, b }, root.GetChilds());
        // A1 comes before B because a child's own descendants are listed before its next sibling.
        Assert.Equal(new[] { a, a1, b }, root.GetChildsRecursively());
        Assert.Empty(a1.GetChildsRecursively());
    }

    [Fact]
    public void Destroying_all_children_waits_for_the_frame_end_or_happens_at_once()
    {
        using var host = EngineHost.CreateHeadless();
        var (root, a, a1, b) = Tree();
        // The destruction is deferred, so both children are still counted until a frame has run.
        // A1 goes along with its parent A.
        root.DestroyChildsAll();
        Assert.Equal(2, root.ChildCount);
        host.Frame();
        Assert.Equal(0, root.ChildCount);
        Assert.True(a1.SceneObject.IsDestroyed);
        Assert.False(root.SceneObject.IsDestroyed);

        var (root2, _, _, _) = Tree();
        // No frame follows this call, so the count must already be 0 when it returns.
        root2.SceneObject.DestroyChildsAllImmidietly();
        Assert.Equal(0, root2.ChildCount);
    }

    [Fact]
    public void Single_component_setters_keep_the_other_two()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = new SceneObject("p").Transform;
        // Shifting the parent by 10 on X makes world and local X differ, so a setter that used the
        // wrong space would give a wrong result. The local (1, 2, 3) is (11, 2, 3) in the world.
        parent.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("t").Transform;
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(1, 2, 3);

        t.SetPositionY(7);
        Assert.Equal(new Vector3(11, 7, 3), t.Position);
        t.SetLocalPositionX(-1);
        Assert.Equal(new Vector3(-1, 7, 3), t.LocalPosition);
        // World and local setters are mixed on purpose: world X of 10 is local 0 under this
        // parent, and the later local Z of 5 replaces the world Z of 4, which leaves (0, 2, 5).
        t.SetPositionZ(4); t.SetLocalPositionY(2); t.SetPositionX(10); t.SetLocalPositionZ(5);
        Assert.Equal(new Vector3(0, 2, 5), t.LocalPosition);

        t.SetLocalScaleX(2); t.SetLocalScaleY(3); t.SetLocalScaleZ(4);
        Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);

        t.SetLocalEulerY(90);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 3);
        // The parent is not turned, so world and local angles agree here, and the 90 degrees set
        // on Y must survive a change of X.
        t.SetEulerX(30);
        Assert.Equal(30f, t.EulerAngles.X, 3);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
        t.SetEulerZ(10); t.SetLocalEulerX(0); t.SetLocalEulerZ(0); t.SetEulerY(45);
        // Angles read back from a rotation carry small float errors; rounding to three places
        // allows an exact comparison.
        Assert.Equal(new Vector3(0, 45, 0), new Vector3(MathF.Round(t.EulerAngles.X, 3), MathF.Round(t.EulerAngles.Y, 3), MathF.Round(t.EulerAngles.Z, 3)));
    }

    [Fact]
    public void Layer_is_set_on_the_object_and_everything_below()
    {
        using var host = EngineHost.CreateHeadless();
        var (root, a, a1, b) = Tree();
        // Starts at A: A1 below it follows, while the root above and the sibling B keep layer 0.
        a.SceneObject.SetLayerRecursively(5);
        Assert.Equal(0, root.SceneObject.Layer);
        Assert.Equal(5, a.SceneObject.Layer);
        Assert.Equal(5, a1.SceneObject.Layer);
        Assert.Equal(0, b.SceneObject.Layer);

        var setter = root.SceneObject.AddComponent<SetLayerChildren>();
        setter.currentLayer = "UI";
        setter.Apply();
        Assert.All(new[] { root, a, a1, b }, t => Assert.Equal(Layers.UI, t.SceneObject.Layer));
        // An unknown name leaves the layers as they were and logs a warning. The single warning
        // also shows that the valid name before it logged none.
        setter.currentLayer = "No such layer";
        setter.Apply();
        Assert.Equal(Layers.UI, root.SceneObject.Layer);
        Assert.Single(host.Log.Warnings);
        Assert.Contains("Default", SetLayerChildren.LayerChoices());
    }

    [Fact]
    public void GetOrAddComponent_returns_the_present_one_and_adds_only_when_missing()
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("o");
        var first = obj.GetOrAddComponent<Rotator>();
        Assert.Same(first, obj.GetOrAddComponent<Rotator>());
        // Called on a component, the helper looks at the object that component sits on, so it
        // finds the same Rotator.
        Assert.Same(first, first.GetOrAddComponent<Rotator>());
        Assert.Single(obj.GetComponents<Rotator>());
        var informer = first.GetOrAddComponent<TriggerInformer>();
        Assert.Same(informer, obj.GetComponent<TriggerInformer>());
    }

    [Fact]
    public void Random_element_of_empty_one_and_many()
    {
        using var host = EngineHost.CreateHeadless();
        // An empty sequence gives the type's default, null for a string and 0 for an int, and does
        // not throw.
        Assert.Null(Array.Empty<string>().RandomElement());
        Assert.Equal(0, Array.Empty<int>().RandomElement());
        Assert.Equal("only", new[] { "only" }.RandomElement());
        var seen = new HashSet<int>();
        // With 200 draws from four values, the chance of missing one is about 4 * 0.75^200, which
        // is practically nil.
        for (int i = 0; i < 200; i++) seen.Add(Enumerable.Range(0, 4).RandomElement());
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// Opens the inherited handlers to the test, so contacts can be faked with any collider.
    /// </summary>
    sealed class TriggerProbe : TriggerInformer
    {
        public void Enter(Collider c) => OnTriggerEnter(c);
        public void Stay(Collider c) => OnTriggerStay(c);
        public void Exit(Collider c) => OnTriggerExit(c);
    }

    sealed class CollisionProbe : CollisionInformer
    {
        public void Enter(Collision c) => OnCollisionEnter(c);
        public void Stay(Collision c) => OnCollisionStay(c);
        public void Exit(Collision c) => OnCollisionExit(c);
    }

    [Fact]
    public void Relays_raise_their_events_with_the_contact_and_are_quiet_without_listeners()
    {
        using var host = EngineHost.CreateHeadless();
        var other = new SceneObject("other").AddComponent<SphereCollider>();
        var trigger = new SceneObject("t").AddComponent<TriggerProbe>();
        trigger.Enter(other); // no listener: nothing
        var heard = new List<string>();
        // These events take listeners through Add, while the collision relay below uses +=. The
        // name heard is that of the collider's object, "other".
        trigger.OnEnter.Add(c => heard.Add("enter " + c.Name));
        trigger.OnStay.Add(c => heard.Add("stay " + c.Name));
        trigger.OnExit.Add(c => heard.Add("exit " + c.Name));
        trigger.Enter(other); trigger.Stay(other); trigger.Exit(other);
        Assert.Equal(new[] { "enter other", "stay other", "exit other" }, heard);

        var collision = new Collision();
        var relay = new SceneObject("c").AddComponent<CollisionProbe>();
        // Raised before anything subscribes; the relay must not throw on an event without
        // listeners.
        relay.Stay(collision);
        var got = new List<Collision>();
        // All three events feed one list, so a count of 3 means one raise per call, and the checks
        // below require the same Collision instance to be passed on.
        relay.OnEnter += got.Add; relay.OnStay += got.Add; relay.OnExit += got.Add;
        relay.Enter(collision); relay.Stay(collision); relay.Exit(collision);
        Assert.Equal(3, got.Count);
        Assert.All(got, c => Assert.Same(collision, c));
    }

    [Fact]
    public void AutoDestroy_removes_its_object_after_the_delay()
    {
        using var host = EngineHost.CreateHeadless();
        var template = new Template<AutoDestroy>("effect", () =>
        {
            var d = new SceneObject("effect").AddComponent<AutoDestroy>();
            // Set in the factory so that the countdown begins with this delay and not the default.
            d.Delay = 0.5f;
            return d;
        });
        var auto = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Stops 0.05 seconds short of the delay; the next run of 0.1 goes the same distance past
        // it.
        host.RunSeconds(0.45f);
        Assert.False(auto.SceneObject.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(auto.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AutoDestroy_destroyed_earlier_does_nothing_more()
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("effect");
        var auto = obj.AddComponent<AutoDestroy>();
        var keep = obj.AddComponent<Rotator>();
        // Destroys the component and not its object. The object has to outlive the run, so
        // removing the behaviour must also cancel its pending destruction.
        EngineObject.Destroy(auto);
        host.RunSeconds(2f);
        Assert.False(obj.IsDestroyed);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Rotator_turns_75_degrees_a_second_at_50_steps()
    {
        // Frame and fixed step are both 0.02, so one second holds 50 steps of 1.5 degrees,
        // whichever of the two clocks drives the turn.
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f, FixedDeltaTime = 0.02f });
        var r = new SceneObject("r").AddComponent<Rotator>();
        host.RunSeconds(1f);
        Assert.Equal(75f, r.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Small_behaviours_act_on_creation()
    {
        using var host = EngineHost.CreateHeadless();
        var template = new Template<FpsUnlocker>("boot", () =>
        {
            var o = new SceneObject("boot");
            var fps = o.AddComponent<FpsUnlocker>();
            fps.TargetFPS = 90;
            return fps;
        });
        template.Instantiate();
        Assert.Equal(90, Application.TargetFrameRate);

        int released = 0;
        var releaseTemplate = new Template<ReleaseDefineHandler>("release", () =>
        {
            var h = new SceneObject("release").AddComponent<ReleaseDefineHandler>();
            // Subscribed inside the factory, because the event is raised during Instantiate and a
            // later listener would miss it.
            h.Release += () => released++;
            return h;
        });
        releaseTemplate.Instantiate();
        Assert.Equal(1, released);

        var hide = new SceneObject("hide").AddComponent<HideFlagsChildren>();
        Assert.Equal(DorivIriver.Core.HideFlags.None, hide.Flags);

        var g = new SceneObject("g").AddComponent<GlobalTransform>();
        g.Position = new Vector3(1, 2, 3);
        // The rotation is given and read as Euler angles in degrees. The object has no parent, so
        // its own position is the world position.
        g.Rotation = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(1, 2, 3), g.Transform.Position);
        Assert.Equal(90f, g.Rotation.Y, 3);
    }
}

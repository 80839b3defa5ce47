/*
 * Pins down when a behaviour receives each hook as it is added, enabled, disabled, deactivated and
 * destroyed. Awake and OnEnable run inside the call that makes a behaviour active, while Start
 * waits for the next frame, which then runs the fixed, normal and late updates. Probes record
 * their hooks in Trace, and each Trace.Take empties the record, so the order of Take calls decides
 * what an assertion sees. Small behaviours declared here cover hook overriding and exceptions.
 */
namespace Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Component_added_to_an_active_object_wakes_at_once_and_starts_next_frame()
    {
        // With 0.02 s frames the expected lists hold exactly one FixedUpdate per frame, which lets
        // them be compared whole.
        using var host = Trace.Host(frameTime: 0.02f);
        Make.Probe("A");
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Trace.Take());

        host.Frame();
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Trace.Take());
    }

    [Fact]
    public void Component_added_during_update_starts_in_the_next_frame()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var spawner = Make.Probe("S");
        Trace.Take();
        // The frame check makes a single B; without it, S would add another in the second frame.
        Trace.On = (b, hook) => { if (b == spawner && hook == "Update" && Time.FrameCount == 1) Make.Probe("B"); };
        host.Frame();
        // no frame hook before its Start
        Assert.Equal(new[] { "S.Start", "S.FixedUpdate", "S.Update", "B.Awake", "B.OnEnable", "S.LateUpdate" }, Trace.Take());
        host.Frame();
        // Each stage runs across all behaviours before the next stage begins, in creation order
        // within a stage. B's Start comes ahead of even S's FixedUpdate.
        Assert.Equal(new[] { "B.Start", "S.FixedUpdate", "B.FixedUpdate", "S.Update", "B.Update", "S.LateUpdate", "B.LateUpdate" }, Trace.Take());
    }

    [Fact]
    public void Component_on_an_inactive_object_waits_for_activation()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var obj = new SceneObject("A");
        obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<Probe>();
        // The object's own flag is on but its parent's is off, so three whole frames pass without
        // even an Awake.
        host.RunFrames(3);
        Assert.Empty(Trace.Take());
        Assert.False(obj.ActiveInHierarchy);
        Assert.True(obj.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Trace.Take());
    }

    [Fact]
    public void Destroyed_during_its_own_update_finishes_the_frame_then_retires()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var p = Make.Probe("A");
        host.Frame();
        Trace.Take();
        Trace.On = (b, hook) =>
        {
            if (hook != "Update") return;
            EngineObject.Destroy(b.SceneObject);
            // Destroy only marks the object during a frame. It still exists here and still gets
            // its LateUpdate, and OnDisable and OnDestroy follow after that.
            Trace.Add($"after destroy, exists {b.SceneObject.Exists()}");
        };
        host.Frame();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "after destroy, exists True", "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, Trace.Take());
        Assert.False(p.Exists());
        Assert.False(p.SceneObject.Exists());
        host.RunFrames(3);
        Assert.Empty(Trace.Take());
    }

    [Fact]
    public void Deactivating_a_subtree_disables_it_and_reactivating_enables_it_without_waking_again()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var p = Make.Probe("P");
        var c = Make.Probe("C", p.SceneObject);
        var g = Make.Probe("G", c.SceneObject);
        host.Frame();
        Trace.Take();

        p.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "G.OnDisable" }, Trace.Take());
        Assert.False(g.SceneObject.ActiveInHierarchy);
        Assert.False(g.IsActiveAndEnabled);
        host.RunFrames(2);
        Assert.Empty(Trace.Take());

        // a child switched off while its parent is off stays off when the parent comes back
        c.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "P.FixedUpdate", "P.Update", "P.LateUpdate" }, Trace.Take());

        // G's own flag was never touched, so it returns together with C, and neither repeats Awake
        // or Start.
        c.SceneObject.SetActive(true);
        Assert.Equal(new[] { "C.OnEnable", "G.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "P.FixedUpdate", "C.FixedUpdate", "G.FixedUpdate", "P.Update", "C.Update", "G.Update", "P.LateUpdate", "C.LateUpdate", "G.LateUpdate" }, Trace.Take());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_frame_hooks_and_enabling_resumes_them()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var p = Make.Probe("A");
        host.Frame();
        Trace.Take();

        p.Enabled = false;
        Assert.Equal(new[] { "A.OnDisable" }, Trace.Take());
        Assert.False(p.IsActiveAndEnabled);
        // Disabling affects the behaviour alone; its object stays active.
        Assert.True(p.SceneObject.ActiveInHierarchy);
        host.RunFrames(2);
        Assert.Empty(Trace.Take());

        p.Enabled = true;
        Assert.Equal(new[] { "A.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Trace.Take());
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_only_once_enabled()
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var obj = new SceneObject("A");
        // The object is off while Enabled is cleared. On an active object, AddComponent would run
        // Awake and OnEnable at once, before the behaviour could be disabled.
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        p.Enabled = false;
        obj.SetActive(true);
        Assert.Equal(new[] { "A.Awake" }, Trace.Take());
        host.RunFrames(2);
        Assert.Empty(Trace.Take());

        p.Enabled = true;
        Assert.Equal(new[] { "A.OnEnable" }, Trace.Take());
        host.Frame();
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Trace.Take());
        // Switches the behaviour off and on after it has started, to show that enabling does not
        // bring a second Start.
        p.Enabled = false;
        p.Enabled = true;
        host.Frame();
        Assert.DoesNotContain("A.Start", Trace.Take());
    }

    /// <summary>
    /// Overrides only LateUpdate, so it must not count towards UpdateCount.
    /// </summary>
    class OnlyLate : Behaviour { protected override void LateUpdate() { } }
    class UpdatesBase : Behaviour { protected override void Update() => Trace.Add("base update"); }
    /// <summary>
    /// Declares no Update itself but inherits an override, so a check of the type's own methods
    /// alone would miss it.
    /// </summary>
    sealed class InheritsUpdate : UpdatesBase { }

    [Fact]
    public void Only_types_that_override_a_hook_are_scheduled_for_it()
    {
        using var host = Trace.Host();
        for (int i = 0; i < 3; i++) Make.With<OnlyLate>("late" + i);
        Make.With<Runner>("bare");
        // Four behaviours exist by now and none overrides Update, so being alive is not enough to
        // be scheduled.
        Assert.Equal(0, host.UpdateCount);

        Make.With<InheritsUpdate>("derived");
        Assert.Equal(1, host.UpdateCount);
        host.Frame();
        Assert.Equal(new[] { "base update" }, Trace.Take());
    }

    sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Names the hook that throws. It has to be set before the component is made, because Awake
        /// and OnEnable run during Make.With.
        /// </summary>
        public static string In = "";
        void Maybe(string hook) { if (hook == In) throw new InvalidOperationException($"boom in {hook}"); }
        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start() => Maybe("Start");
        protected override void FixedUpdate() => Maybe("FixedUpdate");
        protected override void Update() => Maybe("Update");
        protected override void LateUpdate() => Maybe("LateUpdate");
        protected override void OnDisable() => Maybe("OnDisable");
        protected override void OnDestroy() => Maybe("OnDestroy");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_one_hook_is_logged_and_the_others_still_run(string hook)
    {
        using var host = Trace.Host(frameTime: 0.02f);
        Thrower.In = hook;
        Make.Probe("A");
        // Made between A and B, so an exception that cut a pass short would show as missing lines
        // from B.
        var bad = Make.With<Thrower>("bad");
        Make.Probe("B");
        host.RunFrames(2);
        // Destroyed only after two full frames; the third frame then runs OnDisable and OnDestroy,
        // the last two hooks under test.
        EngineObject.Destroy(bad.obj);
        host.Frame();

        var lines = Trace.Take();
        foreach (var name in new[] { "A", "B" })
            foreach (var h in new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" })
                Assert.Contains($"{name}.{h}", lines);
        // Two frames ran before the destroy and one after, so B must have updated three times
        // whichever hook threw.
        Assert.Equal(3, lines.Count(l => l == "B.Update"));
        Assert.Contains(host.Log.Errors, e => e.Message.Contains($"boom in {hook}"));
        // The object is gone even when its own OnDisable or OnDestroy was the hook that threw.
        Assert.False(bad.obj.Exists());
    }
}

/*
 * Provokes the engine from inside its own hooks and checks what it does next. Most tests create a
 * host, build probes, and set Trace.On to a callback that acts when a chosen behaviour reaches a
 * chosen hook. Trace.Take returns the lines recorded so far and clears them, so each assertion
 * covers only what happened since the previous Take. The expected arrays fix the exact order of
 * hooks, so a change in engine ordering shows up here.
 */
namespace Engine.Tests;

/// <summary>Hooks that destroy, build or schedule while the engine is in the middle of something.</summary>
public class EdgeLifecycleTests
{
    sealed class SelfDestroyer : Behaviour
    {
        protected override void Awake()
        {
            Trace.Add("self destroyer awake");
            // This runs while SetActive(true) is still waking the object's components, so a walk
            // that loses its place on removal would miss the Probe added next.
            DestroyImmediate(this);
        }
    }

    [Fact]
    public void A_component_removing_itself_in_awake_does_not_keep_its_neighbours_asleep()
    {
        using var host = Trace.Host();
        var obj = new SceneObject("A");
        // Switched off first so that both components wake in one activation; otherwise
        // SelfDestroyer would be gone before Probe was added.
        obj.SetActive(false);
        obj.AddComponent<SelfDestroyer>();
        obj.AddComponent<Probe>();
        obj.SetActive(true);
        Assert.Equal(new[] { "self destroyer awake", "A.Awake", "A.OnEnable" }, Trace.Take());
        Assert.Null(obj.GetComponent<SelfDestroyer>());
    }

    [Fact]
    public void Routines_and_delayed_calls_begun_in_on_destroy_never_run()
    {
        using var host = Trace.Host();
        var p = Make.Probe("A");
        int fired = 0;
        Trace.On = (b, hook) =>
        {
            // Each call would be due 0.1 s after its hook, well inside the 1 s run below, so a
            // surviving call would raise the counter.
            if (hook == "OnDestroy") b.InvokeDelayed(() => fired++, 0.1f);
            if (hook == "OnDisable") b.InvokeDelayed(() => fired++, 0.1f);
        };
        EngineObject.Destroy(p.SceneObject);
        host.RunSeconds(1f);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Destroying_a_dying_tree_again_from_its_hooks_retires_each_behaviour_once()
    {
        using var host = Trace.Host();
        var a = Make.Probe("A");
        var b = Make.Probe("B", a.SceneObject);
        Trace.Take();
        Trace.On = (x, hook) =>
        {
            // The hooks re-enter destruction in both directions: A's OnDisable destroys its child
            // B, and B's OnDestroy destroys A and B again. The four expected lines show that no
            // hook repeats and the disable pass still precedes the destroy pass.
            if (hook == "OnDisable" && x == a) EngineObject.DestroyImmediate(b.SceneObject);
            if (hook == "OnDestroy" && x == b) { EngineObject.DestroyImmediate(a.SceneObject); EngineObject.DestroyImmediate(b); }
        };
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }, Trace.Take());
        Assert.False(b.Exists());
        Assert.Equal(0, host.ObjectCount);
    }

    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Must be set before a Spawner wakes, because Awake uses it without a null check.
        /// </summary>
        public static Template<Probe>? Spawns;
        protected override void Awake()
        {
            Trace.Add($"{Name} spawns");
            Spawns!.Instantiate(Vector3.Zero, Quaternion.Identity);
        }
    }

    [Fact]
    public void Builds_started_by_awake_during_a_build_leave_the_rest_of_the_build_waking()
    {
        using var host = Trace.Host();
        Spawner.Spawns = new Template<Probe>("spawned", () => Make.Probe("spawned"));
        var spawnerTpl = new Template<Spawner>("spawner", () => Make.With<Spawner>("spawner").c);
        host.Scenes.Register("S", _ =>
        {
            Make.Probe("first");
            spawnerTpl.Instantiate(Vector3.Zero, Quaternion.Identity);
            Make.Probe("last");
        });
        // The spawner instantiates while the scene's own objects are being woken. The spawned
        // probe's two lines land between the spawner's and last's, so the inner build wakes fully
        // and the outer one then carries on.
        host.Scenes.LoadSceneNow("S");
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "spawner spawns", "spawned.Awake", "spawned.OnEnable", "last.Awake", "last.OnEnable" }, Trace.Take());
    }

    sealed class AppListener : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => Trace.Add($"{Name} pause {paused}");
        protected override void OnApplicationQuit() => Trace.Add($"{Name} quit");
    }

    [Fact]
    public void Pause_and_quit_reach_listeners_once_per_change_and_not_after_destroy()
    {
        using var host = Trace.Host();
        Make.With<AppListener>("on");
        var (gone, _) = Make.With<AppListener>("gone");
        EngineObject.DestroyImmediate(gone);

        host.NotifyPause(true);
        // Repeats the current state, so it must add no line; the second NotifyQuit below is the
        // same case.
        host.NotifyPause(true);
        host.NotifyPause(false);
        host.NotifyQuit();
        host.NotifyQuit();
        Assert.Equal(new[] { "on pause True", "on pause False", "on quit" }, Trace.Take());
    }
}

public class SchedulingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_removed_during_update_gets_no_update_even_when_the_list_grew(bool destroyImmediately)
    {
        using var host = Trace.Host(frameTime: 0.02f);
        var all = new List<Probe>();
        for (int i = 0; i < 60; i++) all.Add(Make.Probe("p" + i));
        host.Frame();
        Trace.Take();
        Trace.On = (b, hook) =>
        {
            // Limits the action to the second frame. Without the frame check, the third frame
            // would create another hundred probes and touch p59 again.
            if (hook != "Update" || b != all[0] || Time.FrameCount != 2) return;
            for (int i = 0; i < 100; i++) Make.Probe("late" + i); // grows the update list
            if (destroyImmediately) EngineObject.DestroyImmediate(all[59].SceneObject);
            else all[59].Enabled = false;
        };
        host.Frame();
        var lines = Trace.Take();
        // p59 is last of the sixty, so its turn is still to come when p0 removes it. p58 shows
        // that the rest of the pass went on, and late0 that newcomers wait for the next frame.
        Assert.DoesNotContain("p59.Update", lines);
        Assert.Contains("p58.Update", lines);
        Assert.DoesNotContain("late0.Update", lines);
        host.Frame();
        Assert.Contains("late99.Update", Trace.Take());
    }
}

/*
 * Checks how UI elements show, hide and announce it, how a frame takes its child elements along,
 * and how FrameUIManager spawns frames, finds them by type and blocks their input. The test
 * framework makes a new instance of the class for each test, so host and canvas are never shared
 * between tests. Elements and managers are built through templates, which lets settings and
 * listeners be in place before they wake. The animated cases then move time forward with
 * RunSeconds and look at the state before and after the animation ends.
 */
using DorivIriver.Core;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests;

public sealed class FrameTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host has to stay above the canvas, which
    /// is created inside it.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, CaptureLog = true });
    readonly Canvas canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Its overrides write to the same list as the listeners from Listen, which makes the order
    /// between override and event visible.
    /// </summary>
    public class Element : UIElement
    {
        public readonly List<string> Log = new();
        public int Inits;
        protected override void OnInit() => Inits++;
        protected override void OnShown() => Log.Add("OnShown");
        protected override void OnHidden() => Log.Add("OnHidden");
    }

    /// <summary>
    /// Counts first and then calls base.OnInit, so the frame's own initialisation still runs.
    /// </summary>
    public class FrameA : UIFrame { public int Inits; protected override void OnInit() { Inits++; base.OnInit(); } }
    public class FrameB : UIFrame { }
    /// <summary>
    /// Gives the lookup by type a subclass: GetFrame of FrameA could match this one as well.
    /// </summary>
    public class FrameA2 : FrameA { }
    /// <summary>
    /// Never put into a template, so looking it up must fail.
    /// </summary>
    public class Missing : UIFrame { }

    /// <summary>Builds the element dormant so its settings and listeners are in place before it wakes, as a template would.</summary>
    T Make<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : UIElement, new()
    {
        var template = new Template<T>(name, () =>
        {
            var o = SceneObject.Create<RectTransform>(name);
            o.AddComponent<Image>();
            var e = o.AddComponent<T>();
            // Listeners go on while the element is dormant, otherwise the events of an element
            // that starts shown would be missed.
            if (e is Element el) Listen(el);
            setup?.Invoke(e);
            return e;
        });
        return template.Instantiate(parent ?? canvas.Transform);
    }

    /// <summary>
    /// Names in lower case are signals that take AddListener, while OnShow and OnHide are C#
    /// events. The log entries differ only in case ("OnShown" is the override, "onShown" the
    /// signal), so compare them with care.
    /// </summary>
    static void Listen(Element e)
    {
        e.onShown.AddListener(() => e.Log.Add("onShown"));
        e.onHidden.AddListener(() => e.Log.Add("onHidden"));
        e.OnShow += () => e.Log.Add("OnShow");
        e.OnHide += () => e.Log.Add("OnHide");
        e.onShowHide.AddListener(on => e.Log.Add($"onShowHide({on})"));
    }

    [Fact]
    public void An_element_created_shown_announces_it_in_order_and_one_created_hidden_announces_nothing()
    {
        // isShownOnStart is left at its default, and the events are raised while the element wakes
        // inside Make, so they are in the log by the time it returns.
        var shown = Make<Element>("shown");
        Assert.Equal(new[] { "OnShown", "onShown", "OnShow", "onShowHide(True)" }, shown.Log);
        Assert.True(shown.IsShown);
        Assert.Equal(1, shown.Inits);

        var hidden = Make<Element>("hidden", e => e.isShownOnStart = false);
        Assert.Empty(hidden.Log);
        Assert.False(hidden.IsShown);
        var g = hidden.canvasGroup!;
        Assert.Equal((0f, false, false), (g.Alpha, g.BlocksRaycasts, g.Interactable));
        Assert.True(hidden.SceneObject.ActiveSelf); // hidden by its group, never switched off
    }

    [Fact]
    public void Showing_twice_raises_once_and_hiding_raises_the_hidden_events_in_order()
    {
        var e = Make<Element>("e", x => x.isShownOnStart = false);
        e.Show();
        // The element is already shown, so this adds nothing to the four entries of the first
        // call.
        e.Show();
        Assert.Equal(new[] { "OnShown", "onShown", "OnShow", "onShowHide(True)" }, e.Log);
        e.Log.Clear();
        e.Hide();
        // HideImmidiate after a finished Hide finds nothing to change, so the hidden events appear
        // once.
        e.HideImmidiate();
        Assert.Equal(new[] { "OnHidden", "onHidden", "OnHide", "onShowHide(False)" }, e.Log);
        Assert.Equal(0f, e.canvasGroup!.Alpha);
    }

    /// <summary>
    /// The state names matter: the element plays "Showing" and "Hiding" by name, as the animation
    /// tests assert. Both clips last 0.5 seconds and do not loop.
    /// </summary>
    static AnimatorController ShowHideController()
    {
        var c = new AnimatorController("panel");
        c.AddState("Idle");
        c.AddState("Showing", new AnimationClip("showing", 0.5f, false));
        c.AddState("Hiding", new AnimationClip("hiding", 0.5f, false));
        return c;
    }

    /// <summary>
    /// The animator, its controller and the durations are set in the setup step, before the element
    /// wakes. The durations repeat the clip length of 0.5 seconds, so change them together.
    /// </summary>
    Element MakeAnimated(bool shownOnStart)
        => Make<Element>("animated", e =>
        {
            e.isShownOnStart = shownOnStart;
            e.animated = true;
            var animator = e.SceneObject.AddComponent<Animator>();
            animator.Controller = ShowHideController();
            e.anim.Anim = animator;
            e.anim.ShowDuration = 0.5f;
            e.anim.HideDuration = 0.5f;
        });

    [Fact]
    public void During_a_hide_animation_the_element_still_counts_as_shown_and_ignores_the_pointer()
    {
        var e = MakeAnimated(true);
        // Drops the events raised on waking, so what follows in the log belongs to the hide.
        e.Log.Clear();
        e.Hide();
        Assert.True(e.IsHiding);
        Assert.True(e.IsShown);
        // The pointer is given up at the start of the hide, while IsShown and the alpha change
        // only at its end.
        Assert.False(e.BlockRaycasts);
        Assert.Equal(1f, e.canvasGroup!.Alpha);
        Assert.True(e.anim.Anim!.Enabled);
        Assert.Equal("Hiding", e.anim.Anim.GetCurrentStateInfo(0).Name);
        // 0.4 of 0.5 seconds: the animation is still running, so nothing is announced yet.
        host.RunSeconds(0.4f);
        Assert.Empty(e.Log);

        // 0.55 seconds in total, past the end of the hide, which is when the events come and the
        // animator is switched off.
        host.RunSeconds(0.15f);
        Assert.Equal(new[] { "OnHidden", "onHidden", "OnHide", "onShowHide(False)" }, e.Log);
        Assert.False(e.IsShown);
        Assert.False(e.IsHiding);
        Assert.False(e.anim.Anim.Enabled);
    }

    [Fact]
    public void A_show_animation_announces_at_once_and_takes_the_pointer_only_at_its_end()
    {
        var e = MakeAnimated(false);
        // The animator is enabled only while an animation plays, so an element created hidden
        // starts with it off.
        Assert.False(e.anim.Anim!.Enabled);
        e.Show();
        // A show announces at its start, the opposite of a hide, which announces at its end.
        Assert.Equal(new[] { "OnShown", "onShown", "OnShow", "onShowHide(True)" }, e.Log);
        Assert.True(e.IsShowing);
        Assert.False(e.BlockRaycasts);
        Assert.Equal("Showing", e.anim.Anim.GetCurrentStateInfo(0).Name);
        host.RunSeconds(0.55f);
        Assert.False(e.IsShowing);
        Assert.True(e.BlockRaycasts);
        Assert.False(e.anim.Anim.Enabled);
    }

    [Fact]
    public void A_new_show_interrupts_a_hide_whose_remaining_steps_never_run()
    {
        var e = MakeAnimated(true);
        e.Hide();
        // Stops 0.2 seconds into a hide of 0.5, leaving its last steps pending.
        host.RunSeconds(0.2f);
        e.Log.Clear();
        e.Show(); // already shown: the show animation plays again, no events
        // One second outlasts both the 0.3 seconds left of the hide and the new show. Had the hide
        // gone on, its events would be in the log and the alpha would be 0.
        host.RunSeconds(1f);
        Assert.Empty(e.Log);
        Assert.True(e.IsShown);
        Assert.False(e.IsHiding);
        Assert.Equal(1f, e.canvasGroup!.Alpha);
        Assert.True(e.BlockRaycasts);
    }

    [Fact]
    public void A_frame_initialises_its_elements_and_shows_and_hides_its_children_with_itself()
    {
        // child is listed in childElements, while loose is only nested below the frame. Both have
        // selfInit off, so an Inits count of 1 can only come from the frame, and loose shows that
        // being listed is not needed for that.
        Element? child = null, loose = null;
        var frame = new Template<FrameA>("frame", () =>
        {
            var o = SceneObject.Create<RectTransform>("frame");
            var f = o.AddComponent<FrameA>();
            f.isShownOnStart = false;
            var c = SceneObject.Create<RectTransform>("child");
            c.Transform.SetParent(o.Transform, false);
            child = c.AddComponent<Element>();
            child.selfInit = false;
            child.isShownOnStart = false;
            Listen(child);
            var l = SceneObject.Create<RectTransform>("loose");
            l.Transform.SetParent(o.Transform, false);
            loose = l.AddComponent<Element>();
            loose.selfInit = false;
            f.childElements.Add(child);
            return f;
        }).Instantiate(canvas.Transform);

        Assert.Equal(1, frame.Inits);
        Assert.Equal(1, child!.Inits); // initialised by the frame though it does not initialise itself
        Assert.Equal(1, loose!.Inits);
        Assert.False(child.IsShown);

        frame.Show();
        Assert.True(child.IsShown);
        frame.Hide();
        Assert.False(child.IsShown);
        // Showing and hiding does not initialise again: the count is the same as before.
        Assert.Equal(1, child.Inits);
    }

    /// <summary>
    /// The manager spawns its frames when it wakes, so pivot and templates are filled in inside the
    /// template, before Instantiate. The pivot itself is made outside, as it must already be in the
    /// scene.
    /// </summary>
    FrameUIManager MakeManager(params Template<UIFrame>[] templates)
    {
        var pivotObj = SceneObject.Create<RectTransform>("frames");
        pivotObj.Transform.SetParent(canvas.Transform, false);
        var pivot = ((RectTransform)pivotObj.Transform).Stretch();
        return new Template<FrameUIManager>("manager", () =>
        {
            var m = new SceneObject("manager").AddComponent<FrameUIManager>();
            m.spawnPivot = pivot;
            m.framePrefabs.AddRange(templates);
            return m;
        }).Instantiate();
    }

    static Template<UIFrame> FrameTemplate<T>(string name, bool shown = false) where T : UIFrame, new() => new(name, () =>
    {
        var o = SceneObject.Create<RectTransform>(name);
        // A scale other than one, so that the test of spawning can see the manager set it back to
        // one.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var f = o.AddComponent<T>();
        f.isShownOnStart = shown;
        return f;
    });

    [Fact]
    public void The_manager_spawns_every_template_in_order_under_its_pivot_and_finds_frames_by_type()
    {
        var m = MakeManager(FrameTemplate<FrameA>("a"), FrameTemplate<FrameB>("b"), FrameTemplate<FrameA2>("a2"));
        Assert.Equal(new[] { "a", "b", "a2" }, FrameUIManager.SpawnedFrames.Select(f => f.SceneObject.Name));
        Assert.All(FrameUIManager.SpawnedFrames, f => Assert.Equal(Vector3.One, f.Transform.LocalScale));
        Assert.Equal(m.spawnPivot, FrameUIManager.SpawnedFrames[0].Transform.Parent);

        Assert.Equal("a", m.GetFrame<FrameA>()!.SceneObject.Name); // the subclass counts, the first made wins
        Assert.Equal("a2", m.GetFrame<FrameA2>()!.SceneObject.Name);
        Assert.Null(m.GetFrame<Missing>());
        Assert.Null(m.ShowFrame<Missing>(true, true));
        // GetFrame and ShowFrame each log the failed lookup, which makes two. The plus sign is how
        // .NET writes the full name of a nested type.
        Assert.Equal(2, host.Log.Errors.Count(l => l.Message == "No frame of type: Game.Tests.FrameTests+Missing"));
    }

    [Fact]
    public void Frame_templates_are_found_by_their_folder_in_name_order()
    {
        // Added in the reverse of name order, so a result in order of adding would fail. The third
        // template lies in another folder and must be left out.
        host.Templates.Add(FrameTemplate<FrameB>("Prefabs/UI/Frames/2 Finish"));
        host.Templates.Add(FrameTemplate<FrameA>("Prefabs/UI/Frames/1 Start"));
        host.Templates.Add(FrameTemplate<FrameA>("Prefabs/UI/Other/Cheat"));
        var m = new Template<FrameUIManager>("manager", () =>
        {
            var manager = new SceneObject("manager").AddComponent<FrameUIManager>();
            // Runs before the manager wakes, so the templates it finds are spawned like ones added
            // by hand.
            manager.FindAllPrefabs(host.Templates);
            return manager;
        }).Instantiate(canvas.Transform);
        Assert.Equal(new[] { "Prefabs/UI/Frames/1 Start", "Prefabs/UI/Frames/2 Finish" }, m.framePrefabs.Select(t => t.Name));
        Assert.Equal(2, FrameUIManager.SpawnedFrames.Count);
        Assert.Equal(m.Transform, FrameUIManager.SpawnedFrames[0].Transform.Parent); // no pivot set: under the manager
    }

    [Fact]
    public void ShowFrame_on_a_shown_frame_hides_it_and_shows_it_again()
    {
        var m = MakeManager(FrameTemplate<FrameA>("a", shown: true), FrameTemplate<FrameB>("b", shown: true));
        var a = m.GetFrame<FrameA>()!;
        var b = m.GetFrame<FrameB>()!;
        var seen = new List<string>();
        // Attached after the frames woke, so their first show is not among the recorded events.
        a.OnHide += () => seen.Add("hide");
        a.OnShow += () => seen.Add("show");
        // With both flags set, the hide covers the requested frame as well as b. It is then shown
        // again, which gives "hide" and "show" and returns its pointer input.
        Assert.Same(a, m.ShowFrame<FrameA>(true, true));
        Assert.Equal(new[] { "hide", "show" }, seen);
        Assert.False(b.IsShown);
        Assert.True(a.BlockRaycasts);
    }

    [Fact]
    public void ShowFrame_on_a_shown_animated_frame_leaves_it_shown()
    {
        var m = MakeManager(new Template<UIFrame>("a", () =>
        {
            var o = SceneObject.Create<RectTransform>("a");
            var f = o.AddComponent<FrameA>();
            f.animated = true;
            var animator = o.AddComponent<Animator>();
            animator.Controller = ShowHideController();
            f.anim.ShowDuration = f.anim.HideDuration = 0.5f;
            return f;
        }));
        // Lets the opening animation of 0.5 seconds finish, so the frame is fully shown before it
        // is requested again.
        host.RunSeconds(1f);
        var a = m.GetFrame<FrameA>()!;
        int hidden = 0;
        a.OnHide += () => hidden++;
        m.ShowFrame<FrameA>(true, true);
        host.RunSeconds(1f);
        Assert.True(a.IsShown);
        // The hide begun by ShowFrame is cut off by the show that follows. As an animated hide
        // announces only at its end, OnHide is never raised here, unlike in the test without
        // animation.
        Assert.Equal(0, hidden);
        Assert.Equal(1f, a.canvasGroup!.Alpha);
        Assert.True(a.BlockRaycasts);
    }

    [Fact]
    public void Blocking_others_lasts_until_the_requested_frame_first_hides()
    {
        var m = MakeManager(FrameTemplate<FrameA>("a", shown: true), FrameTemplate<FrameB>("b"));
        var a = m.GetFrame<FrameA>()!;
        // The first flag is off and the second on: the other frames are blocked, and b is then
        // shown.
        var b = m.ShowFrame<FrameB>(false, true)!;
        Assert.True(b.IsShown);
        Assert.False(a.BlockRaycasts);
        Assert.True(b.BlockRaycasts); // shown after the block

        m.HideFrame<FrameB>();
        Assert.True(a.BlockRaycasts);

        // the one-shot listener is gone: a later hide of the same frame unblocks nothing
        b.Show();
        // Blocks the frames again without ShowFrame, so no new listener waits for b to hide. If
        // the old one were still attached, hiding b would unblock a.
        m.BlockAll();
        b.Hide();
        Assert.False(a.BlockRaycasts);
    }

    [Fact]
    public void Hidden_frames_let_clicks_through_to_what_lies_below()
    {
        var below = SceneObject.Create<RectTransform>("below");
        // Placed on the canvas before MakeManager adds its pivot, so the frames lie above the
        // button.
        below.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)below.Transform).Stretch();
        below.AddComponent<Image>();
        var button = below.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var m = MakeManager(new Template<UIFrame>("a", () =>
        {
            var o = SceneObject.Create<RectTransform>("a");
            var f = o.AddComponent<FrameA>();
            ((RectTransform)o.Transform).Stretch();
            // This stretched image covers the button, so the first tap lands on the frame and
            // clicks stays 0.
            o.AddComponent<Image>();
            return f;
        }));
        void Tap()
        {
            host.ScriptedInput.PointerDown(new Vector2(500, 500));
            host.ScriptedInput.PointerUp(new Vector2(500, 500));
            host.RunFrames(2);
        }
        Tap();
        Assert.Equal(0, clicks);
        // The frames stay in place but stop taking the pointer, so the same tap now reaches the
        // button.
        m.HideAll();
        Tap();
        Assert.Equal(1, clicks);
    }
}

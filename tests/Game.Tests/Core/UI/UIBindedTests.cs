/*
 * Covers UI elements that show or raise bound values, the ProgressBar, and the routine that
 * scrolls to a list item. Counter, Label and SignalButton are small subclasses that bind in
 * OnInit, so their sources have to be assigned inside a template factory, which Make does for the
 * text elements. Bars are built directly by MakeBar with their views attached. Time moves forward
 * only when a test runs frames or seconds on the shared headless host, which makes animation steps
 * predictable; the host also captures the log for the broken format test.
 */
using DorivIriver.Core;
using Engine.UI;

namespace Game.Tests;

public sealed class UIBindedTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, CaptureLog = true });
    readonly Canvas canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Source is filled in by the setup callback of Make. With a null source OnInit binds nothing
    /// and the text is left alone.
    /// </summary>
    public sealed class Counter : UIBindedTextNumberElement
    {
        public GameValue<int>? Source;
        protected override void OnInit() { if (Source != null) Bind(Source); }
    }

    public sealed class Label : UIBindedTextElement<string>
    {
        public GameValue<string>? Source;
        protected override void OnInit() { if (Source != null) Bind(Source); }
    }

    public sealed class SignalButton : UIBindedButton
    {
        public GameSignal? Signal;
        /// <summary>
        /// How many times OnInit binds the same signal, used to show that repeated binds add up.
        /// </summary>
        public int Binds = 1;
        protected override void OnInit() { for (int i = 0; i < Binds; i++) Bind(Signal!); }
    }

    /// <summary>
    /// Builds the element with a child text under the canvas. The text is assigned before setup
    /// runs, and setup before the factory returns, so OnInit finds the text, the source and the
    /// format ready.
    /// </summary>
    T Make<T>(Action<T> setup) where T : UIElement, new() => new Template<T>(typeof(T).Name, () =>
    {
        var o = SceneObject.Create<RectTransform>(typeof(T).Name);
        o.Transform.SetParent(canvas.Transform, false);
        var textObj = SceneObject.Create<RectTransform>("text");
        textObj.Transform.SetParent(o.Transform, false);
        var e = o.AddComponent<T>();
        // The int and string forms of the generic base are unrelated types, so an element matches
        // at most one of these two tests.
        if (e is UIBindedTextElement<int> n) n.text = textObj.AddComponent<Text>();
        if (e is UIBindedTextElement<string> s) s.text = textObj.AddComponent<Text>();
        setup(e);
        return e;
    }).Instantiate();

    [Fact]
    public void A_bound_text_follows_its_value_through_the_format_and_an_equal_value_rewrites_nothing()
    {
        var value = new GameValue<string>("boss");
        var label = Make<Label>(l => { l.Source = value; l.textFormat = "Next: {0}!"; });
        Assert.Equal("Next: boss!", label.text!.Value);
        value.Value = "turret";
        Assert.Equal("Next: turret!", label.text.Value);
        Assert.Equal("turret", label.CurrentValue);

        // Writing over the text directly makes a rewrite visible: if assigning the equal value
        // raised a change, the label would go back to "Next: turret!".
        label.text.Value = "scribbled";
        value.Value = "turret";
        Assert.Equal("scribbled", label.text.Value);

        // Destroyed at once, without waiting for the end of a frame, so the next assignment
        // already runs without the label.
        EngineObject.DestroyImmediate(label.SceneObject);
        value.Value = "after"; // no listener left behind
    }

    /// <summary>
    /// The offset is added before formatting: 4 + 1 in "Stage {0}" gives "Stage 5", and 7 + 0 in
    /// "{0:00}" gives "07".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "{0}", "1")]
    [InlineData(4, 1, "Stage {0}", "Stage 5")]
    [InlineData(7, 0, "{0:00}", "07")]
    public void A_number_shows_the_value_plus_the_offset(int value, int offset, string format, string expected)
    {
        var counter = Make<Counter>(c => { c.Source = new GameValue<int>(value); c.Offset = offset; c.textFormat = format; });
        Assert.Equal(expected, counter.text!.Value);
    }

    [Fact]
    public void A_broken_format_is_reported_and_the_plain_value_shown()
    {
        // Index 1 asks for a second argument while there is a single number to show, so the format
        // cannot be filled in. The text falls back to "3" and the logged error quotes the format.
        var counter = Make<Counter>(c => { c.Source = new GameValue<int>(3); c.textFormat = "{1} left"; });
        Assert.Equal("3", counter.text!.Value);
        Assert.Contains(host.Log.Errors, l => l.Message.Contains("{1} left"));
    }

    [Fact]
    public void An_animated_number_counts_from_the_old_value_to_the_new_in_steps()
    {
        var source = new GameValue<int>(10);
        // The offset of 5 is there to show that the animated path leaves it out: the count ends at
        // 10, not 15.
        var counter = Make<Counter>(c => { c.Source = source; c.AnimatedChange = true; c.textFormat = "Stage {0}"; c.Offset = 5; });
        Assert.Equal("", counter.text!.Value); // the first bind counts from 0
        // A count lasts about two seconds whatever the distance; the extra 0.05 carries the run
        // past its last step.
        host.RunSeconds(2.05f);
        Assert.Equal("Stage 10", counter.text.Value); // the final text has the format and no offset

        source.Value = 20;
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            host.RunSeconds(0.2f);
            shown.Add(counter.text.Value);
        }
        // Ten samples 0.2 seconds apart cover the two seconds, one unit per sample from 10 to 20.
        // The steps on the way are bare numbers, and the format appears with the final value.
        Assert.Equal(new[] { "11", "12", "13", "14", "15", "16", "17", "18", "19", "Stage 20" }, shown);
    }

    [Fact]
    public void A_counter_hidden_mid_count_shows_its_final_text_at_once()
    {
        var source = new GameValue<int>(0);
        var counter = Make<Counter>(c => { c.Source = source; c.AnimatedChange = true; c.textFormat = "x{0}"; });
        source.Value = 50;
        // A quarter of the way through the count, so the final text cannot be there yet.
        host.RunSeconds(0.5f);
        Assert.NotEqual("x50", counter.text!.Value);
        counter.Hide();
        Assert.Equal("x50", counter.text.Value);
        // Runs well past the normal end of the count, so a step still pending after Hide would
        // show up as a changed text.
        host.RunSeconds(3f);
        Assert.Equal("x50", counter.text.Value);
    }

    /// <summary>
    /// Binding the same signal again is not merged with the first bind: two binds raise it twice
    /// for one click.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_bound_button_raises_its_signal_once_per_bind_on_each_click(int binds, int raises)
    {
        var signal = new GameSignal();
        int raised = 0;
        signal.AddListener(() => raised++);
        var element = new Template<SignalButton>("button", () =>
        {
            var o = SceneObject.Create<RectTransform>("button");
            o.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)o.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero);
            o.AddComponent<Image>();
            var b = o.AddComponent<SignalButton>();
            b.ClickButton = o.AddComponent<Button>();
            b.Signal = signal;
            b.Binds = binds;
            return b;
        }).Instantiate();
        // The button covers 100 to 300 across and 100 to 200 up, so this point hits it. Press and
        // release must land on the same button to make a click, and the frames that follow process
        // them.
        host.ScriptedInput.PointerDown(new Vector2(150, 150));
        host.ScriptedInput.PointerUp(new Vector2(150, 150));
        host.RunFrames(2);
        Assert.Equal(raises, raised);
        Assert.Same(signal, element.BindedSignal);
    }

    /// <summary>
    /// Attaches an image, a slider and a text so that one progress value can be checked on all
    /// three. Reverse is set before any progress is written. ViewPivot is the slider's own
    /// transform, so hiding the view hides the slider object and not the bar.
    /// </summary>
    ProgressBar MakeBar(bool reverse = false)
    {
        var o = SceneObject.Create<RectTransform>("bar");
        o.Transform.SetParent(canvas.Transform, false);
        var bar = o.AddComponent<ProgressBar>();
        bar.Reverse = reverse;
        bar.ProgressImage = o.AddComponent<Image>();
        bar.ProgressImage.Type = ImageType.Filled;
        var sliderObj = SceneObject.Create<RectTransform>("slider");
        sliderObj.Transform.SetParent(o.Transform, false);
        bar.ProgressSlider = sliderObj.AddComponent<Slider>();
        var textObj = SceneObject.Create<RectTransform>("text");
        textObj.Transform.SetParent(o.Transform, false);
        bar.ProgressText = textObj.AddComponent<Text>();
        bar.ViewPivot = sliderObj.Transform;
        return bar;
    }

    /// <summary>
    /// The value is clamped to 0..1 before it is stored. Reverse affects the image and slider, 1 -
    /// 0.75 = 0.25, while the stored value and the text keep 75%. Percentages are cut, not rounded:
    /// 0.999 shows 99% and 0.4299 shows 42%.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, 1f, 1f, "100%")]
    [InlineData(-0.2f, false, 0f, 0f, "0%")]
    [InlineData(0.75f, true, 0.75f, 0.25f, "75%")]
    [InlineData(0.999f, false, 0.999f, 0.999f, "99%")]
    [InlineData(0.42f, false, 0.42f, 0.42f, "42%")]
    [InlineData(0.4299f, false, 0.4299f, 0.4299f, "42%")]
    public void Progress_is_clamped_and_shown_on_every_view(float set, bool reverse, float stored, float shown, string text)
    {
        var bar = MakeBar(reverse);
        bar.Progress = set;
        Assert.Equal(stored, bar.Progress, 5);
        Assert.Equal(shown, bar.ProgressImage!.FillAmount, 5);
        Assert.Equal(shown, bar.ProgressSlider!.Value, 5);
        Assert.Equal(text, bar.ProgressText!.Value);
    }

    /// <summary>
    /// A float fraction can lie just under the decimal it stands for, as 0.29f is about 0.28999999.
    /// Cutting to whole percents must not turn that into 28%.
    /// </summary>
    [Fact]
    public void Every_whole_percent_shows_as_itself()
    {
        var bar = MakeBar();
        for (int i = 0; i <= 100; i++)
        {
            bar.Progress = i / 100f;
            Assert.Equal($"{i}%", bar.ProgressText!.Value);
        }
    }

    [Fact]
    public void An_animated_bar_arrives_exactly_when_the_time_is_up_and_a_new_move_replaces_the_old()
    {
        var bar = MakeBar();
        var progressSeen = new List<float>();
        int finishedFirst = 0, finishedSecond = 0;
        bar.SetAnimated(1f, 1f, null, () => finishedFirst++);
        host.RunSeconds(0.25f);
        float midway = bar.Progress;
        // A quarter of a one second move from 0 to 1 should be near 0.25; the range leaves room
        // for a few frames.
        Assert.InRange(midway, 0.2f, 0.3f);

        bar.SetAnimated(0f, 0.5f, progressSeen.Add, () => finishedSecond++);
        // 0.4 of the 0.5 seconds, so the bar is still on its way; the next 0.15 takes it past the
        // end.
        host.RunSeconds(0.4f);
        Assert.True(bar.Progress > 0f);
        Assert.Equal(0, finishedSecond);
        host.RunSeconds(0.15f);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal(1, finishedSecond);
        Assert.Equal(0, finishedFirst); // the replaced move never finishes
        // The first report comes one frame of 1/60 second into the move, at a speed of midway /
        // 0.5. With midway at 0.25 that frame takes off about 0.0083, and adding it back must give
        // the starting point.
        Assert.Equal(midway, progressSeen[0] + midway / 0.5f * (1f / 60f), 3); // started from where the bar was
        Assert.Equal(0f, progressSeen[^1]);
        // Goes past the time at which the replaced one second move would have ended, to catch a
        // late callback.
        host.RunSeconds(1f);
        Assert.Equal(0, finishedFirst);
    }

    [Fact]
    public void A_bar_moved_from_0_to_1_reaches_exactly_1_when_the_time_is_up_and_then_finishes()
    {
        var bar = MakeBar();
        host.Frame();
        var seen = new List<(float progress, bool finished)>();
        bool finished = false;
        double start = Time.GameTime;
        double reachedAt = -1;
        // Each report also records whether the finish callback has already run, which lets the
        // checks below prove that the value 1 is reported before it. The comparison with 1f is
        // exact because the bar must land on the target itself.
        bar.SetAnimated(1f, 0.5f, p => { seen.Add((p, finished)); if (p == 1f) reachedAt = Time.GameTime; }, () => finished = true);
        host.RunSeconds(0.6f);
        Assert.True(finished);
        Assert.Equal(1f, seen[^1].progress);
        Assert.All(seen.Take(seen.Count - 1), s => Assert.True(s.progress < 1f));
        Assert.All(seen, s => Assert.False(s.finished));
        // The lower bound allows arrival one frame early, about 0.483 seconds, and 1e-6 absorbs
        // rounding in the clock.
        Assert.InRange(reachedAt - start, 0.5 - 1.0 / 60 - 1e-6, 0.5 + 1e-6); // the frame in which half a second is up
        Assert.Equal(1f, bar.ProgressImage!.FillAmount);
        Assert.Equal("100%", bar.ProgressText!.Value);
    }

    [Fact]
    public void A_bar_moved_over_no_time_goes_to_the_target_at_once()
    {
        var bar = MakeBar();
        int finished = 0;
        // No frame is run after this call, so both the value and the finish callback must come
        // from inside it.
        bar.SetAnimated(0.6f, 0f, null, () => finished++);
        Assert.Equal(0.6f, bar.Progress, 5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void SetShown_switches_the_views_root()
    {
        var bar = MakeBar();
        bar.SetShown(false);
        Assert.False(bar.ViewPivot!.SceneObject.ActiveSelf);
        bar.SetShown(true);
        Assert.True(bar.ViewPivot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Scrolling_to_an_item_brings_it_to_the_middle_of_the_viewport()
    {
        var view = SceneObject.Create<RectTransform>("view");
        view.Transform.SetParent(canvas.Transform, false);
        var viewRect = ((RectTransform)view.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 600), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        var content = SceneObject.Create<RectTransform>("content");
        content.Transform.SetParent(view.Transform, false);
        var contentRect = (RectTransform)content.Transform;
        // Anchored along the top of the view with its pivot at the top, so a positive Y position
        // pushes the content upwards.
        contentRect.AnchorMin = new Vector2(0, 1); contentRect.AnchorMax = new Vector2(1, 1); contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = new Vector2(0, 2000);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        // With the height controlled by the layout, each item gets its preferred 100, and 20 items
        // fill the content's 2000.
        layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = true;
        RectTransform? item = null;
        for (int i = 0; i < 20; i++)
        {
            var it = SceneObject.Create<RectTransform>($"item {i}");
            it.Transform.SetParent(content.Transform, false);
            it.AddComponent<LayoutElement>().PreferredHeight = 100;
            // Ten items of 100 lie above this one, which puts its centre at 10 * 100 + 50 = 1050
            // from the top.
            if (i == 10) item = (RectTransform)it.Transform;
        }
        scroll.Content = contentRect;
        var runner = new SceneObject("runner").AddComponent<ProgressBar>(); // any behaviour runs the routine
        bool done = false;
        runner.StartRoutine(ScrollUtilities.ScrollToElementCoroutine(scroll, item!, 0.5f, () => done = true));
        // Slightly longer than the 0.5 seconds given to the scroll, so the routine has ended and
        // called back.
        host.RunSeconds(0.6f);
        Assert.True(done);
        // the item's centre sits 1050 below the content's top: the content rose by 1050 − 300
        Assert.Equal(750f, contentRect.AnchoredPosition.Y, 2);
        Assert.Equal(viewRect.CanvasRect.Center.Y, item!.CanvasRect.Center.Y, 2);
    }
}

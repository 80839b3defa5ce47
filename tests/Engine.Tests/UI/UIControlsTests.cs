/*
 * Drives the UI controls on a headless host with scripted pointer input and reads back their
 * state, rectangles and vertices. The canvas is created at the size of the screen, so positions
 * given to the Rect helper for objects directly on it are also points to press. Y grows upwards
 * and a rectangle is placed by its lower left corner. Input is given first and takes effect as
 * frames run, so a test sends it, runs a frame and then asserts. Helpers build a button, slider,
 * dropdown or scroll view from plain objects and components.
 */
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIControlsTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the host exists before the canvas is
    /// created. xUnit makes a new instance of the class for each test, so no test sees another's
    /// objects.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    readonly Canvas canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));

    public void Dispose() => host.Dispose();

    RectTransform Rect(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var o = SceneObject.Create<RectTransform>(name);
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? canvas.Transform, false);
        rt.Place(Vector2.Zero, pos, size, Vector2.Zero);
        return rt;
    }

    /// <summary>
    /// Gives press and release together, then two frames to handle them; a test that needs to see
    /// the pressed state has to send the two itself with a frame between.
    /// </summary>
    void Tap(Vector2 p)
    {
        host.ScriptedInput.PointerDown(p);
        host.ScriptedInput.PointerUp(p);
        host.RunFrames(2);
    }

    (Button button, Image image) MakeButton(Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var rt = Rect("button", pos, size, parent);
        var img = rt.SceneObject.AddComponent<Image>();
        return (rt.SceneObject.AddComponent<Button>(), img);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_its_groups_are_interactable()
    {
        var frame = Rect("frame", Vector2.Zero, new Vector2(1080, 1920));
        // The group sits on a parent, not on the button, so the test shows that its setting
        // reaches down to children.
        var group = frame.SceneObject.AddComponent<CanvasGroup>();
        var (button, _) = MakeButton(new Vector2(100, 100), new Vector2(200, 100), frame);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        // The button is switched back on first, so that the group alone stops the next tap.
        button.Interactable = true;
        group.Interactable = false;
        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        group.Interactable = true;
        host.ScriptedInput.PointerDown(new Vector2(150, 150));
        host.Frame();
        host.ScriptedInput.PointerUp(new Vector2(900, 900)); // released elsewhere: no click
        host.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Sits beside a Button on the same object and notes what it hears, to show that one handler
    /// does not use up the event for another.
    /// </summary>
    sealed class Listener : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }

    [Fact]
    public void Every_handler_on_the_pressed_object_hears_the_press_and_the_click()
    {
        var (button, _) = MakeButton(new Vector2(100, 100), new Vector2(200, 100));
        var listener = button.SceneObject.AddComponent<Listener>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "down", "click" }, listener.Seen);
    }

    [Fact]
    public void A_button_tints_its_graphic_on_hover_press_and_when_disabled_and_keeps_its_colour()
    {
        var (button, image) = MakeButton(new Vector2(100, 100), new Vector2(200, 100));
        image.Color = Color.Red;
        host.ScriptedInput.PointerMove(new Vector2(900, 900));
        host.Frame();
        Assert.Equal(button.NormalColor, image.Tint);

        host.ScriptedInput.PointerMove(new Vector2(150, 150));
        host.Frame();
        Assert.Equal(button.HighlightedColor, image.Tint);

        host.ScriptedInput.PointerDown(new Vector2(150, 150));
        host.Frame();
        Assert.Equal(button.PressedColor, image.Tint);

        host.ScriptedInput.PointerUp(new Vector2(150, 150));
        host.Frame();
        // Released but still over the button, so it goes back to the highlight, not to normal.
        Assert.Equal(button.HighlightedColor, image.Tint);

        button.Interactable = false;
        host.Frame();
        // The pointer has not left, so disabled wins over highlighted.
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(Color.Red, image.Color);
        // State colours go into Tint and leave Color red; the two are multiplied only when the
        // vertices are made.
        Assert.Equal((Color32)(Color.Red * button.DisabledColor), image.GetVertices()[0].Color);
    }

    /// <summary>
    /// The fill lies in an area stretched over the whole slider, so its anchors are shares of the
    /// slider's size: at a share of 0.4 the fill is 0.4 × 400 = 160 wide.
    /// </summary>
    Slider MakeSlider(out RectTransform fill)
    {
        var rt = Rect("slider", new Vector2(100, 100), new Vector2(400, 40));
        rt.SceneObject.AddComponent<Image>();
        var area = Rect("fill area", Vector2.Zero, Vector2.Zero, rt).Stretch();
        fill = Rect("fill", Vector2.Zero, Vector2.Zero, area);
        fill.SizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 5f, 5f, 0.5f)]
    [InlineData(0f, 10f, false, 12f, 10f, 1f)]
    [InlineData(0f, 10f, false, -3f, 0f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(-1f, 1f, false, 0f, 0f, 0.5f)]
    public void A_slider_clamps_its_value_and_resizes_its_fill(float min, float max, bool whole, float set, float expected, float share)
    {
        var slider = MakeSlider(out var fill);
        // The range is set before the value, so the value is clamped and rounded by this row's
        // limits. 3.6 in whole numbers becomes 4, a share of 0.4; 0 in -1 to 1 is (0 + 1) / 2 =
        // 0.5.
        slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(share, slider.NormalizedValue, 4);
        Assert.Equal(share, fill.AnchorMax.X, 4);
        Assert.Equal(400f * share, fill.ScreenRect.Width, 2);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.3f, 1f, 220f)]
    [InlineData(SliderDirection.RightToLeft, 0.7f, 0f, 1f, 1f, 380f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0f, 1f, 0.3f, 220f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0.7f, 1f, 1f, 380f)]
    public void A_slider_fills_and_reads_the_pointer_along_its_direction(SliderDirection direction, float minX, float minY, float maxX, float maxY, float pressAt)
    {
        var slider = MakeSlider(out var fill);
        // A square of 400 makes both axes equally long, so the same numbers serve all four
        // directions.
        slider.RectTransform.SizeDelta = new Vector2(400, 400);
        slider.Direction = direction;
        slider.Value = 0.3f;
        // The filled part grows from the side the direction starts at: right to left at 0.3 covers
        // 0.7 to 1.
        Assert.Equal(new Vector2(minX, minY), fill.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), fill.AnchorMax);

        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // The slider spans 100 to 500, and 120 units are counted from the starting side: 100 + 120
        // = 220 or 500 - 120 = 380. The other coordinate is the middle.
        host.ScriptedInput.PointerDown(vertical ? new Vector2(300, pressAt) : new Vector2(pressAt, 300));
        host.Frame();
        Assert.Equal(0.3f, slider.Value, 3); // 120 of 400 from where the fill starts
        host.ScriptedInput.PointerUp();
        host.Frame();
    }

    [Fact]
    public void A_slider_raises_only_on_change_and_follows_press_and_drag()
    {
        var slider = MakeSlider(out _);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.2f);
        // The second 0.5 changes nothing, and SetValueWithoutNotify changes the value without
        // raising, so one entry is left.
        Assert.Equal(new[] { 0.5f }, seen);

        host.ScriptedInput.PointerDown(new Vector2(200, 120)); // a quarter along
        host.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        host.ScriptedInput.PointerMove(new Vector2(400, 120));
        host.Frame();
        Assert.Equal(0.75f, slider.Value, 3);
        host.ScriptedInput.PointerMove(new Vector2(800, 120)); // past the end
        host.Frame();
        Assert.Equal(1f, slider.Value, 3);
        host.ScriptedInput.PointerUp();
        host.Frame();
    }

    [Fact]
    public void Toggles_switch_on_click_and_a_group_keeps_one_on()
    {
        var groupObj = Rect("group", Vector2.Zero, new Vector2(10, 10));
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        // Each toggle is 100 wide and starts at x, so a tap at x + 50 hits its middle. The check
        // image is the graphic that shows the state.
        Toggle Make(float x)
        {
            var rt = Rect("toggle", new Vector2(x, 100), new Vector2(100, 100));
            rt.SceneObject.AddComponent<Image>();
            var check = Rect("check", Vector2.Zero, new Vector2(50, 50), rt).SceneObject.AddComponent<Image>();
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            return t;
        }
        var a = Make(100); var b = Make(300);
        var seenA = new List<bool>();
        a.OnValueChanged.AddListener(seenA.Add);

        Tap(new Vector2(150, 150));
        Assert.True(a.IsOn);
        Assert.True(a.Graphic!.Enabled);
        Tap(new Vector2(350, 150));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic.Enabled);
        Tap(new Vector2(350, 150)); // the only one on stays on
        Assert.True(b.IsOn);
        // Toggle a hears its own switch on, and then the switch off that the group made when b
        // came on.
        Assert.Equal(new[] { true, false }, seenA);
    }

    /// <summary>
    /// The control covers x 100 to 500 and y 1000 to 1090, which is why tests open it with a tap at
    /// (300, 1040). Values are indexes into the options, from 0.
    /// </summary>
    Dropdown MakeDropdown()
    {
        var rt = Rect("dropdown", new Vector2(100, 1000), new Vector2(400, 90));
        rt.SceneObject.AddComponent<Image>();
        var caption = Rect("caption", Vector2.Zero, Vector2.Zero, rt).Stretch().SceneObject.AddComponent<Text>();
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "Low", "Medium", "High" });
        return dd;
    }

    [Fact]
    public void A_dropdown_opens_below_itself_and_a_choice_sets_the_value_and_closes_it()
    {
        var dd = MakeDropdown();
        var seen = new List<int>();
        dd.OnValueChanged.AddListener(seen.Add);
        host.Frame();
        Assert.Equal("Low", dd.CaptionText!.Value);

        Tap(new Vector2(300, 1040));
        Assert.True(dd.IsExpanded);
        var third = dd.Items[2].RectTransform.ScreenRect;
        Assert.True(third.YMax < 1000f); // under the control
        Assert.Equal(3, dd.Items.Count);

        Tap(third.Center);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("High", dd.CaptionText.Value);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_without_a_change()
    {
        var dd = MakeDropdown();
        var (other, _) = MakeButton(new Vector2(700, 200), new Vector2(200, 100));
        int otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        int changes = 0;
        dd.OnValueChanged.AddListener(_ => changes++);

        Tap(new Vector2(300, 1040));
        Assert.True(dd.IsExpanded);
        Tap(new Vector2(750, 250)); // over another button: the sheet over the canvas takes it
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, otherClicks);
        Assert.Equal(0, changes);
        // With the list closed the same tap reaches the button, so the sheet is gone.
        Tap(new Vector2(750, 250));
        Assert.Equal(1, otherClicks);
    }

    [Fact]
    public void A_long_list_scrolls_inside_its_greatest_height_and_hides_what_is_outside()
    {
        var dd = MakeDropdown();
        dd.ClearOptions();
        dd.AddOptions(Enumerable.Range(1, 20).Select(i => $"Level {i}"));
        dd.ListMaxHeight = 450; // five items of 90
        Tap(new Vector2(300, 1040));
        var list = dd.ListObject!;
        Assert.InRange(((RectTransform)list.Transform).Size.Y, 449f, 451f);
        var scroll = list.GetComponent<ScrollRect>()!;
        // The list shows items 0 to 4; item 6 starts 6 × 90 = 540 below the top, past the 450
        // shown.
        var hiddenItem = dd.Items[6].RectTransform.ScreenRect;
        Assert.True(hiddenItem.YMax < ((RectTransform)list.Transform).ScreenRect.YMin); // below the list's bottom
        int chosen = -1;
        dd.OnValueChanged.AddListener(v => chosen = v);
        Tap(hiddenItem.Center); // masked out: the tap lands on the sheet and closes the list
        Assert.False(dd.IsExpanded);
        Assert.Equal(-1, chosen);

        Tap(new Vector2(300, 1040));
        scroll = dd.ListObject!.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0f; // scrolled to the end
        host.Frame();
        Tap(dd.Items[19].RectTransform.ScreenRect.Center);
        Assert.Equal(19, chosen);
        Assert.Equal("Level 20", dd.CaptionText!.Value);
    }

    [Fact]
    public void A_horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        var row = Rect("row", new Vector2(0, 0), new Vector2(600, 200));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Rect("a", Vector2.Zero, new Vector2(100, 50), row);
        var b = Rect("b", Vector2.Zero, new Vector2(200, 80), row);
        host.Frame();
        // inner box x 10…580, y 40…170; the pair is 305 wide, centred
        float left = 10 + (570 - 305) / 2f;
        // Here left is 142.5 and y is 40 + 40 = 80; each child is centred in height on its own, so
        // b sits at 65.
        Assert.Equal(new Rect(left, 40 + (130 - 50) / 2f, 100, 50), a.CanvasRect);
        Assert.Equal(new Rect(left + 105, 40 + (130 - 80) / 2f, 200, 80), b.CanvasRect);

        // a new child is placed on the next layout
        var c = Rect("c", Vector2.Zero, new Vector2(50, 50), row);
        host.Frame();
        // Three children take 100 + 200 + 50 and two gaps of 5, 360 in all, so a moves left to
        // 115.
        Assert.Equal(10 + (570 - 360) / 2f, a.CanvasRect.X, 3);
        Assert.Equal(b.CanvasRect.XMax + 5, c.CanvasRect.X, 3);
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_width_and_texts_are_not_laid_out_again()
    {
        var column = Rect("col", new Vector2(0, 0), new Vector2(400, 600));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.Spacing = 10;
        var texts = new List<Text>();
        for (int i = 0; i < 3; i++)
        {
            var rt = Rect("line", Vector2.Zero, Vector2.Zero, column);
            rt.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
            var t = rt.SceneObject.AddComponent<Text>();
            t.Value = $"line {i}";
            texts.Add(t);
        }
        host.Frame();
        Assert.Equal(new Rect(0, 600 - 60, 400, 60), texts[0].RectTransform.CanvasRect);
        // Lines stack from the top: three of 60 and two gaps of 10 make 200, so the third starts
        // at 600 - 200.
        Assert.Equal(new Rect(0, 600 - 200, 400, 60), texts[2].RectTransform.CanvasRect);

        // Reading the vertices first gets any pending rebuild done, so that the counts taken next
        // are settled. A layout that wrote to the texts again in the idle frames would raise them
        // at the second reading.
        foreach (var t in texts) t.GetVertices();
        var builds = texts.Select(t => t.RebuildCount).ToArray();
        host.RunFrames(5);
        foreach (var t in texts) t.GetVertices();
        Assert.Equal(builds, texts.Select(t => t.RebuildCount).ToArray());
    }

    [Fact]
    public void A_settled_layout_is_left_alone_and_each_kind_of_change_lays_it_out_again()
    {
        var column = Rect("col", new Vector2(0, 0), new Vector2(400, 1000));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        var fitter = column.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = Rect("a", Vector2.Zero, new Vector2(400, 100), column);
        var b = Rect("b", Vector2.Zero, new Vector2(400, 100), column);
        var label = Rect("label", Vector2.Zero, new Vector2(400, 0), column);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 40; // fixed metrics: lines 48 high, glyphs 22 wide
        text.Value = "one";
        var ui = host.GetModule<UISystem>();
        // Three frames let the layout settle; from then on an unchanged pass count means that no
        // layout work was done.
        host.RunFrames(3);
        int passes = ui.LayoutPassCount;
        host.RunFrames(5);
        Assert.Equal(passes, ui.LayoutPassCount);
        // 100 + 100 + one text line of 48, which the fitter takes as the column's height.
        Assert.Equal(248f, column.Size.Y, 3);

        // Makes one change, checks its effect after a single frame, then requires the layout to
        // come to rest again. The changes add up from call to call, so later expected heights
        // depend on earlier ones and the order matters.
        void Expect(Action change, Func<bool> laidOut)
        {
            change();
            host.Frame();
            Assert.True(laidOut());
            host.RunFrames(3);
            passes = ui.LayoutPassCount;
            host.Frame();
            Assert.Equal(passes, ui.LayoutPassCount);
        }
        Expect(() => b.SetAsFirstSibling(), () => b.CanvasRect.YMax == column.CanvasRect.YMax);
        Expect(() => b.SceneObject.SetActive(false), () => a.CanvasRect.YMax == column.CanvasRect.YMax && column.Size.Y == 148f);
        Expect(() => a.SizeDelta = new Vector2(400, 150), () => column.Size.Y == 198f);
        Expect(() => text.Value = "one two three four five six seven", () => column.Size.Y == 150f + 2 * 48f);
        // The layout element's 10 takes the place of the text's 96, giving 160.
        Expect(() => label.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 10, () => column.Size.Y == 160f);
        // Padding is changed in place, not assigned, and this must be noticed as well.
        Expect(() => group.Padding.Top = 20, () => column.Size.Y == 180f);
    }

    ScrollRect MakeScroll(out RectTransform content)
    {
        var view = Rect("view", new Vector2(100, 100), new Vector2(400, 500));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        content = Rect("content", Vector2.Zero, Vector2.Zero, view);
        // Hung from the view's top edge and as wide as the view, so AnchoredPosition.Y is the
        // distance scrolled down from the top.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1500);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_range()
    {
        var scroll = MakeScroll(out var content);
        host.Frame();
        Assert.Equal(1000f, scroll.ScrollRange(1));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        host.ScriptedInput.PointerMove(new Vector2(300, 300));
        host.ScriptedInput.Scroll(-5); // down: 5 notches of 60
        host.Frame();
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        // The normalized position is 1 at the top and 0 at the end: 1 - 300 / 1000 = 0.7.
        Assert.Equal(0.7f, scroll.VerticalNormalizedPosition, 3);

        host.ScriptedInput.PointerDown(new Vector2(300, 300));
        host.Frame();
        host.ScriptedInput.PointerMove(new Vector2(300, 500));
        host.Frame();
        // A drag moves the content with the pointer: 200 up, added to the 300 already scrolled.
        Assert.Equal(500f, content.AnchoredPosition.Y, 3);
        host.ScriptedInput.PointerMove(new Vector2(300, 2000)); // far past the end
        host.Frame();
        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        host.ScriptedInput.PointerUp();
        host.Frame();

        scroll.VerticalNormalizedPosition = 5f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // content shrinking under the scrolled position is pulled back in
        scroll.VerticalNormalizedPosition = 0f;
        content.SizeDelta = new Vector2(0, 700);
        host.Frame();
        // The range is now 700 - 500 = 200, so the old position of 1000 is pulled back to that
        // during the frame.
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Masked_content_outside_the_viewport_does_not_take_the_pointer()
    {
        MakeScroll(out var content);
        var (below, _) = MakeButton(new Vector2(0, -600), new Vector2(400, 100), content); // below the view, over the other button
        // Measured from the content's top left at (100, 600), the button spans y 0 to 100, just
        // under the view that begins at y 100, and covers the same area as the button behind.
        below.RectTransform.AnchorMin = below.RectTransform.AnchorMax = new Vector2(0, 1);
        var (behind, _) = MakeButton(new Vector2(100, 0), new Vector2(400, 100));
        // As first sibling it lies beneath the scroll view, so it gets the tap only if the masked
        // button lets it go.
        behind.RectTransform.SetAsFirstSibling();
        int belowClicks = 0, behindClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        behind.OnClick.AddListener(() => behindClicks++);
        Tap(below.RectTransform.ScreenRect.Center);
        Assert.Equal(0, belowClicks);
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void A_shadow_draws_an_offset_copy_beneath_the_graphic()
    {
        var rt = Rect("panel", Vector2.Zero, new Vector2(100, 100));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.5f);
        var shadow = rt.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(4, -4);
        var v = image.GetVertices();
        Assert.Equal(12, v.Count);
        Assert.Equal(v[6].Position + new Vector2(4, -4), v[0].Position); // the copy comes first, under the graphic
        Assert.Equal((0, 0, 0), (v[0].Color.R, v[0].Color.G, v[0].Color.B));
        // 0.45 × 0.5 × 255 is about 57.4, so either rounding is accepted.
        Assert.InRange(v[0].Color.A, 57, 58); // 0.45 of the graphic's half alpha
        Assert.Equal((Color32)image.Color, v[6].Color);
    }

    [Fact]
    public void A_dropdown_without_room_below_opens_above()
    {
        var dd = MakeDropdown();
        // The control now covers y 40 to 130; the 40 units below are too few for three items, so
        // the list has to start above 130.
        dd.RectTransform.AnchoredPosition = new Vector2(100, 40);
        Tap(new Vector2(300, 80));
        Assert.True(dd.IsExpanded);
        Assert.True(dd.Items[2].RectTransform.ScreenRect.YMin > 130f);
    }

    sealed class SizeWatcher : Behaviour, IRectDimensionsChangedHandler
    {
        public int Calls;
        public void OnRectDimensionsChanged() => Calls++;
    }

    [Fact]
    public void Size_watchers_hear_of_changes_of_their_size_once_per_frame_and_not_of_moves()
    {
        var rt = Rect("watched", Vector2.Zero, new Vector2(100, 100));
        var w = rt.SceneObject.AddComponent<SizeWatcher>();
        host.Frame();
        Assert.Equal(0, w.Calls);
        rt.AnchoredPosition = new Vector2(50, 50);
        host.Frame();
        Assert.Equal(0, w.Calls);
        rt.SizeDelta = new Vector2(120, 100);
        rt.SizeDelta = new Vector2(140, 100);
        host.Frame();
        Assert.Equal(1, w.Calls);
        host.ScreenSize = (540, 960); // a stretched parent changes with the screen
        rt.Stretch();
        host.Frame();
        // The new screen size and the stretch fall in one frame, so they give one more call, 2 in
        // all.
        Assert.Equal(2, w.Calls);
        host.Frame();
        Assert.Equal(2, w.Calls);
    }

    [Fact]
    public void Fades_work_on_groups_images_and_texts()
    {
        var rt = Rect("panel", Vector2.Zero, new Vector2(100, 100));
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        var image = rt.SceneObject.AddComponent<Image>();
        var text = Rect("label", Vector2.Zero, new Vector2(100, 100), rt).SceneObject.AddComponent<Text>();
        Tween.Fade(group, 0f, 0.5f);
        Tween.Fade(image, 0.5f, 0.5f);
        Tween.Fade(text, 0f, 0.5f);
        host.RunSeconds(0.6f);
        Assert.Equal(0f, group.Alpha, 3);
        // The group's fade stays in the group's own alpha, so the image's colour shows just its
        // own fade to 0.5.
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(0f, text.Color.A, 3);
    }
}

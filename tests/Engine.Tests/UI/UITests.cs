/*
 * Runs the UI layer on a headless 1080 by 1920 host and checks layout, pointer routing, mesh
 * building and text. xUnit makes a new instance of the class for each test, so every test starts
 * with its own host and one empty canvas, and Dispose ends that host. Graphics are put on the
 * canvas through Child or Button. Pointer tests then script input, run frames and read the event
 * list kept by Clicks, while mesh tests call GetVertices directly and inspect the corners. The
 * allocation tests do their set-up and a frame first, and read the byte counter only around the
 * work being measured.
 */
using Engine.UI;

namespace Engine.Tests;

public sealed class UITests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    readonly Canvas canvas;

    public UITests()
    {
        // Field initialisers run before this body, so the host is already up when the canvas is
        // created.
        canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));
    }

    public void Dispose() => host.Dispose();

    static RectTransform Child(Transform parent, string name)
    {
        var o = SceneObject.Create<RectTransform>(name);
        o.Transform.SetParent(parent, false);
        return (RectTransform)o.Transform;
    }

    [Fact]
    public void A_crowds_worth_of_canvases_switching_on_and_off_grows_nothing()
    {
        var bars = new List<Canvas>();
        for (int i = 0; i < 300; i++)
        {
            var c = Canvas.CreateScreenSpace($"bar {i}", new Vector2(100, 10));
            c.SceneObject.SetActive(false);
            bars.Add(c);
        }
        host.Frame();
        // The counter covers this thread only, so allocations made by other threads cannot disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Everything is switched on before anything is switched off, so at the peak 301 canvases
        // are active: the 300 bars and the fixture's own. Toggling them one at a time would never
        // need room for more than two.
        foreach (var c in bars) c.SceneObject.SetActive(true);
        foreach (var c in bars) c.SceneObject.SetActive(false);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, grown);
        // Only the fixture's canvas is left, which shows that inactive canvases drop out of the
        // system's list.
        Assert.Single(host.GetModule<UISystem>().Canvases);
    }

    sealed class Clicks : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Events are kept in arrival order, so a test can check the sequence as well as the
        /// presence of an event.
        /// </summary>
        public readonly List<string> Seen = new();
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    }

    (Image image, Clicks clicks) Button(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var rt = Child(parent ?? canvas.Transform, name);
        // Anchor and pivot are both the lower-left corner, so pos is where the button's own
        // lower-left corner sits in its parent. Position (100, 100) with size (200, 200) covers
        // 100 to 300 on both axes.
        rt.Place(new Vector2(0, 0), pos, size, Vector2.Zero);
        var img = rt.SceneObject.AddComponent<Image>();
        return (img, rt.SceneObject.AddComponent<Clicks>());
    }

    /// <summary>
    /// Both events are scripted before a frame runs; the two frames that follow deliver them, so
    /// callers can read Clicks.Seen straight after.
    /// </summary>
    void Tap(Vector2 p)
    {
        host.ScriptedInput.PointerDown(p);
        host.ScriptedInput.PointerUp(p);
        host.RunFrames(2);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_and_the_reference_resolution()
    {
        // The insets run left, bottom, right, top: the width is 1080 - 10 - 30 = 1040 and the
        // height 1920 - 20 - 40 = 1860.
        var panel = Child(canvas.Transform, "panel").Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 1040, 1860), panel.CanvasRect);
        // The panel's upper-right corner is at (1050, 1880). No pivot is passed, and the expected
        // rectangle shows the badge hanging by its own upper-right corner, 5 units in from there,
        // which puts its lower-left corner at (945, 1825).
        var badge = Child(panel, "badge").Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(100, 50));
        Assert.Equal(new Rect(1050 - 5 - 100, 1880 - 5 - 50, 100, 50), badge.CanvasRect);

        host.ScreenSize = (540, 960); // half the reference: everything halves on screen
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(472.5f, 912.5f, 50, 25), badge.ScreenRect);

        // At a scale of 0.5 the setter has to undo the canvas scaling for the same screen point to
        // be read back.
        badge.ScreenPosition = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), badge.ScreenPosition);
    }

    [Fact]
    public void A_click_reaches_the_topmost_blocking_graphic_only()
    {
        var (_, below) = Button("below", new Vector2(100, 100), new Vector2(200, 200));
        // Created second under the same parent, so it lies on top where the two overlap, from 150
        // to 300 on both axes. The tap at (200, 200) is inside both; the one at (120, 120) is
        // inside the lower button alone.
        var (_, above) = Button("above", new Vector2(150, 150), new Vector2(200, 200));
        Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "down", "up", "click" }, above.Seen);
        Assert.Empty(below.Seen);
        Tap(new Vector2(120, 120));
        Assert.Equal(new[] { "down", "up", "click" }, below.Seen);
    }

    [Fact]
    public void Groups_that_do_not_block_let_the_pointer_through_and_hidden_frames_block_nothing()
    {
        var (_, below) = Button("below", new Vector2(100, 100), new Vector2(200, 200));
        var frame = Child(canvas.Transform, "frame").Stretch();
        var group = frame.SceneObject.AddComponent<CanvasGroup>();
        var (_, onFrame) = Button("on frame", new Vector2(100, 100), new Vector2(200, 200), frame);

        Tap(new Vector2(150, 150));
        // This overload counts only the entries equal to "click", so the "down" and "up" beside it
        // do not matter.
        Assert.Single(onFrame.Seen, "click");
        Assert.Empty(below.Seen);

        group.Alpha = 0f;
        group.BlocksRaycasts = false; // how a frame is hidden
        Tap(new Vector2(150, 150));
        // Still one click after two taps: the second went past the button in the hidden group to
        // the one beneath.
        Assert.Single(onFrame.Seen, "click");
        Assert.Contains("click", below.Seen);
    }

    [Fact]
    public void A_press_and_release_over_different_graphics_is_no_click()
    {
        var (_, a) = Button("a", new Vector2(0, 0), new Vector2(100, 100));
        var (_, b) = Button("b", new Vector2(300, 0), new Vector2(100, 100));
        host.ScriptedInput.PointerDown(new Vector2(50, 50));
        // A frame between press and release lets the press land on a before the pointer turns up
        // over b.
        host.Frame();
        host.ScriptedInput.PointerUp(new Vector2(350, 50));
        host.Frame();
        // The release goes to the graphic that was pressed, even though the pointer is now over b,
        // and b hears nothing.
        Assert.Equal(new[] { "down", "up" }, a.Seen);
        Assert.Empty(b.Seen);
    }

    sealed class Shift : Behaviour, IMeshModifier
    {
        public void ModifyMesh(List<UIVertex> v)
        {
            // The count is taken before the loop because the list grows inside it; testing against
            // v.Count would never end. Copies go after the originals, so the copy of corner i is
            // at n + i.
            int n = v.Count;
            for (int i = 0; i < n; i++) v.Add(new UIVertex(v[i].Position + new Vector2(5, -5), new Color32(0, 0, 0, 255), v[i].UV));
        }
    }

    [Fact]
    public void Mesh_modifiers_rewrite_what_is_drawn_and_unchanged_graphics_are_not_rebuilt()
    {
        var (img, _) = Button("img", new Vector2(0, 0), new Vector2(100, 100));
        img.SceneObject.AddComponent<Shift>();
        var v = img.GetVertices();
        // A plain image is two triangles, six corners, and Shift doubles them to 12. Index 6 is
        // therefore the shifted copy of corner 0, which lies at (0, 0).
        Assert.Equal(12, v.Count);
        Assert.Equal(new Vector2(5, -5), v[6].Position); // the images here pivot at their lower-left corner
        int builds = img.RebuildCount;
        img.GetVertices();
        Assert.Equal(builds, img.RebuildCount);
        // Setting the colour marks the mesh stale, and the next GetVertices rebuilds it once.
        img.Color = Color.Red;
        img.GetVertices();
        Assert.Equal(builds + 1, img.RebuildCount);
    }

    /// <summary>
    /// Graphics asleep at the level's load (a stage's bars, shown when the stage wakes): the load's room-making sizes
    /// their triangle lists for the most they draw, so their first build in a fight grows nothing.
    /// </summary>
    [Fact]
    public void Graphics_shown_first_in_a_fight_build_their_triangles_in_the_room_made_at_load()
    {
        var border = new Sprite(Texture2D.Generate("frame", 16, 16, (_, _) => new Color32(255, 255, 255, 255)), new Vector4(4, 4, 4, 4));
        var (sliced, _) = Button("sliced", new Vector2(0, 0), new Vector2(300, 40));
        sliced.Sprite = border;
        sliced.Type = ImageType.Sliced;
        sliced.SceneObject.AddComponent<Shift>();
        var (round, _) = Button("round", new Vector2(0, 100), new Vector2(80, 80));
        round.Type = ImageType.Filled;
        round.FillMethod = FillMethod.Radial360;
        // Full while room is made and 0.7 when measured, so room sized for the shape shown at load
        // would not be enough if the partial fan needs more corners.
        round.FillAmount = 1f;
        Text Label(string name)
        {
            var t = Child(canvas.Transform, name).Place(Vector2.Zero, new Vector2(0, 300), new Vector2(400, 60), Vector2.Zero).SceneObject.AddComponent<Text>();
            t.Value = "Stage 12 of 12";
            return t;
        }
        // the font has drawn these letters before (its glyphs are the font's, not the label's)
        Label("shown").GetVertices();
        var label = Label("label");
        var asleep = new Graphic[] { sliced, round, label };
        // Switched off before the first frame, so none of the three has built its mesh when room
        // is made.
        foreach (var g in asleep) g.SceneObject.SetActive(false);
        host.Frame();
        host.MakeRoomForAll();

        // the round one now shows part filled (a fan), the sliced one with its shadow
        round.FillAmount = 0.7f;
        foreach (var g in asleep) g.SceneObject.SetActive(true);
        // Read after the fill change and the activation, so only the building of the meshes is
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int corners = 0;
        foreach (var g in asleep) corners += g.GetVertices().Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that comes from building nothing. The 2 * 54 is the sliced image's
        // nine quads of six corners, doubled by Shift.
        Assert.True(corners >= 2 * 54 + 3 * 34, $"only {corners} corners were built");
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom edge and origin 1 from the right or top. A quarter
    /// from origin 1 on a width of 100 covers x from 75 to 100. The last four values are the
    /// lower-left and upper-right corners of what is drawn.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 50f, 100f, 100f)]
    public void Filled_images_cover_their_share(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (img, _) = Button("bar", new Vector2(0, 0), new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var v = img.GetVertices();
        float minX = v.Min(p => p.Position.X), minY = v.Min(p => p.Position.Y), maxX = v.Max(p => p.Position.X), maxY = v.Max(p => p.Position.Y);
        Assert.Equal((x0, y0, x1, y1), (minX, minY, maxX, maxY));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_aligns()
    {
        var rt = Child(canvas.Transform, "label").Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 40; // fixed metrics: 22 units a glyph
        text.Alignment = TextAnchor.UpperLeft;
        // Twelve glyphs of 22 units need 264, more than the 200 available, while "level " takes
        // 132, so the break falls at the space.
        text.Value = "level twelve";
        var v = text.GetVertices();
        Assert.Equal(11 * 6, v.Count); // the space draws nothing
        // "twelve" no longer fits after "level ": it starts the second line at the left edge
        var secondLine = v.Skip(5 * 6).ToList();
        Assert.Equal(0f, secondLine.Min(p => p.Position.X), 3);
        // Y points up, so the whole second line must lie below the lowest corner of the first five
        // letters.
        Assert.True(secondLine.Max(p => p.Position.Y) < v.Take(5 * 6).Min(p => p.Position.Y));
    }
}

/*
 * Checks how a SafeAreaFitter turns the screen's safe rectangle into anchors, and how
 * SafeAreaCompensator children stretch back over the strips it cuts off. The tests share a
 * headless host and a canvas of the same size; field initialisers run in order, so the engine
 * exists before the canvas is made. MakeFitter builds the fitter through a template and takes
 * callbacks for its settings and children, and AddCompensator is called from the second of these.
 * xUnit makes a new instance for each test case, so a changed safe area or screen size does not
 * reach the next one.
 */
using Engine.UI;

namespace Game.Tests;

public sealed class SafeAreaTests : IDisposable
{
    // a notched phone: 100 pixels lost at the bottom, 90 at the top
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 2340, SafeArea = new Rect(0, 100, 1080, 2150) });
    readonly Canvas canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 2340));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both callbacks run inside the factory, setup first, so the limits and any child compensators
    /// are in place by the time Instantiate returns.
    /// </summary>
    SafeAreaFitter MakeFitter(Action<SafeAreaFitter>? setup = null, Action<RectTransform>? children = null) => new Template<SafeAreaFitter>("safe", () =>
    {
        var o = SceneObject.Create<RectTransform>("safe");
        o.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)o.Transform).Stretch();
        var f = o.AddComponent<SafeAreaFitter>();
        setup?.Invoke(f);
        children?.Invoke((RectTransform)o.Transform);
        return f;
    }).Instantiate();

    /// <summary>
    /// The anchors are the safe rectangle divided by the screen: the bottom is 100 / 2340 and the
    /// top (100 + 2150) / 2340. Ignoring the bottom moves the lower anchor to 0 and leaves the top
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 100f / 2340f, 1f, 2250f / 2340f)]
    [InlineData(true, false, 0f, 0f, 1f, 2250f / 2340f)]
    public void The_fitter_anchors_follow_the_safe_area(bool ignoreBottom, bool ignoreSides, float minX, float minY, float maxX, float maxY)
    {
        var f = MakeFitter(x => { x.ignoreBottom = ignoreBottom; x.ignoreSides = ignoreSides; });
        Assert.Equal(minX, f.RectTransform.AnchorMin.X, 5);
        Assert.Equal(minY, f.RectTransform.AnchorMin.Y, 5);
        Assert.Equal(maxX, f.RectTransform.AnchorMax.X, 5);
        Assert.Equal(maxY, f.RectTransform.AnchorMax.Y, 5);
        Assert.Equal(2250f - (ignoreBottom ? 0f : 100f), f.RectTransform.Size.Y, 2);
    }

    [Theory]
    [InlineData(false, false, 0f, 1f)] // the default limits keep the sides at the edges
    [InlineData(true, false, 60f / 1080f, 1020f / 1080f)]
    [InlineData(true, true, 0f, 1f)]
    public void Side_insets_follow_only_when_the_limits_allow(bool unlimited, bool ignoreSides, float minX, float maxX)
    {
        // Replaced before the fitter is built, so its first fit already uses these insets: left 60
        // / 1080, right (60 + 960) / 1080.
        host.SafeArea = new Rect(60, 0, 960, 2340); // a phone held sideways, insets left and right
        var f = MakeFitter(x =>
        {
            x.ignoreSides = ignoreSides;
            // A minimum limit of one and a maximum limit of zero leave both anchors free to move
            // inwards.
            if (unlimited) { x.minAnchorRestriction = Vector2.One; x.maxAnchorRestriction = Vector2.Zero; }
        });
        var rt = f.RectTransform;
        Assert.Equal(minX, rt.AnchorMin.X, 5);
        Assert.Equal(maxX, rt.AnchorMax.X, 5);
        Assert.Equal((0f, 1f), (rt.AnchorMin.Y, rt.AnchorMax.Y));
    }

    SafeAreaCompensator AddCompensator(RectTransform parent, SafeAreaFitter? fitterRef, SafeAreaCompensationMode mode, out RectTransform rect)
    {
        var o = SceneObject.Create<RectTransform>("background");
        o.Transform.SetParent(parent, false);
        rect = ((RectTransform)o.Transform).Stretch();
        var c = o.AddComponent<SafeAreaCompensator>();
        c.compensationMode = mode;
        c.safeAreaFitter = fitterRef;
        return c;
    }

    [Fact]
    public void A_top_compensator_reaches_back_over_the_notch()
    {
        RectTransform? bg = null;
        SafeAreaFitter? fitter = null;
        fitter = MakeFitter(null, safe =>
        {
            var c = AddCompensator(safe, null, SafeAreaCompensationMode.Top, out bg);
            // The outer fitter variable is still null here because MakeFitter has not returned, so
            // the reference is taken from the parent object.
            c.safeAreaFitter = safe.GetComponent<SafeAreaFitter>();
        });
        Assert.Equal(2150f, fitter.RectTransform.Size.Y, 2);
        // 190 is the screen height less the fitted height, 2340 - 2150, which is the 100 at the
        // bottom plus the 90 at the top.
        Assert.Equal(190f, bg!.OffsetMax.Y, 2);
        // the whole vertical inset, bottom part included, goes on top: past the screen's edge, which is harmless
        Assert.Equal(2250f + 190f, bg.CanvasRect.YMax, 2);
        Assert.Equal(100f, bg.CanvasRect.YMin, 2);

        fitter.Refresh(); // refreshes start from the recorded layout: nothing piles up
        fitter.Refresh();
        Assert.Equal(190f, bg.OffsetMax.Y, 2);
    }

    [Fact]
    public void A_bottom_compensator_lowers_only_the_bottom_edge()
    {
        RectTransform? bg = null;
        MakeFitter(null, safe =>
        {
            var c = AddCompensator(safe, null, SafeAreaCompensationMode.Bottom, out bg);
            c.safeAreaFitter = safe.GetComponent<SafeAreaFitter>();
        });
        // The fitted parent starts at 100, and lowering the edge by the bottom inset of 100 brings
        // it to 0.
        Assert.Equal(0f, bg!.CanvasRect.YMin, 2);
        Assert.Equal(2250f, bg.CanvasRect.YMax, 2);
    }

    [Fact]
    public void Without_an_inset_a_top_compensator_adds_nothing()
    {
        host.SafeArea = null; // the whole screen is safe
        RectTransform? bg = null;
        MakeFitter(null, safe =>
        {
            var c = AddCompensator(safe, null, SafeAreaCompensationMode.Top, out bg);
            c.safeAreaFitter = safe.GetComponent<SafeAreaFitter>();
        });
        Assert.Equal(0f, bg!.OffsetMax.Y, 3);
    }

    [Fact]
    public void Size_changes_cause_one_refit_a_frame_later()
    {
        var f = MakeFitter();
        int refits = 0;
        // Subscribed after Instantiate, so a fit made while the object is created is not counted.
        f.Refreshed += () => refits++;
        host.RunFrames(3);
        Assert.Equal(0, refits);

        // two changes of the rectangle's size in one frame
        f.RectTransform.SizeDelta = new Vector2(0, -10);
        f.RectTransform.SizeDelta = new Vector2(0, -20);
        host.Frame();
        Assert.Equal(0, refits);
        host.Frame();
        Assert.Equal(1, refits);
        // The refit sets the rectangle itself; further frames show that this does not start
        // another one.
        host.RunFrames(3);
        Assert.Equal(1, refits);

        // a new safe area after a turn of the screen is fitted after the canvas resizes
        host.ScreenSize = (2340, 1080);
        // Both values change before the next frame. The new rectangle covers the full height of
        // 1080, hence a lower anchor of 0.
        host.SafeArea = new Rect(90, 0, 2150, 1080);
        host.RunFrames(2);
        Assert.Equal(2, refits);
        Assert.Equal(0f, f.RectTransform.AnchorMin.Y, 5);
    }
}

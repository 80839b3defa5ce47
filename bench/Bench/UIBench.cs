using System.Diagnostics;
using DorivIriver.Core;
using Engine.UI;

namespace Bench;

/// <summary>Frame cost and allocation of a HUD-sized interface (layout, size watchers, pointer routing, meshes), against an empty frame.</summary>
public sealed class UIBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "steady frames of a 300-object interface with layout groups, controls and a joystick, meshes fetched as the window does";

    const int Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        host.RunFrames(Frames); // past the JIT's first tiers
        var (baseMs, baseBytes) = Measure(host, null);

        var canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));
        int objects = Build(canvas);
        var ui = host.GetModule<UISystem>();
        Measure(host, ui);
        var (uiMs, uiBytes) = Measure(host, ui);
        Console.WriteLine($"steady frame: empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | interface of {objects} objects, {ui.DrawOrder.Count} graphics {uiMs * 1000:0.0} µs, {uiBytes:0.#} B/frame");

        // a finger dragging over it all the time (the joystick and hover routing at work)
        int frame = 0;
        host.ScriptedInput.PointerDown(new Vector2(540, 400));
        host.Frame();
        Action drag = () => host.ScriptedInput.PointerMove(new Vector2(540 + 200 * MathF.Sin(frame++ * 0.05f), 400));
        Measure(host, ui, drag);
        var (dragMs, dragBytes) = Measure(host, ui, drag);
        Console.WriteLine($"with a finger dragging:  {dragMs * 1000:0.0} µs, {dragBytes:0.#} B/frame (baseline empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame)");
    }

    static RectTransform Rect(string name, Transform parent)
    {
        var o = SceneObject.Create<RectTransform>(name);
        o.Transform.SetParent(parent, false);
        return (RectTransform)o.Transform;
    }

    static int Build(Canvas canvas)
    {
        int count = 1;
        // four panels, each a column of rows of labelled buttons
        for (int p = 0; p < 4; p++)
        {
            var panel = Rect("panel", canvas.Transform).Place(new Vector2(0.25f * p + 0.125f, 0.5f), Vector2.Zero, new Vector2(250, 1400));
            var img = panel.SceneObject.AddComponent<Image>();
            img.Sprite = Sprites.RoundedRect(20); img.Type = ImageType.Sliced;
            var col = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            col.Spacing = 8; col.ChildControlWidth = col.ChildControlHeight = col.ChildForceExpandWidth = true;
            count++;
            for (int r = 0; r < 20; r++)
            {
                var row = Rect("row", panel);
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
                var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                h.ChildControlWidth = h.ChildControlHeight = h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
                var b = Rect("button", row);
                b.SceneObject.AddComponent<Image>();
                b.SceneObject.AddComponent<Button>();
                var label = Rect("label", b).Stretch().SceneObject.AddComponent<Text>();
                label.Value = $"Item {p}.{r}";
                label.FontSize = 30;
                count += 3;
            }
        }
        var bar = Rect("bar", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(800, 40));
        bar.SceneObject.AddComponent<Image>();
        var fill = Rect("fill", bar);
        fill.SceneObject.AddComponent<Image>();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.5f;
        count += 2;

        var joystick = new SceneObject("joystick").AddComponent<VirtualJoystick>();
        new Template<UIVirtialJoystickVisualizer>("visualizer", () =>
        {
            var root = Rect("visualizer", canvas.Transform).Stretch();
            var v = root.SceneObject.AddComponent<UIVirtialJoystickVisualizer>();
            v.Base = Rect("ring", root).Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(300, 300));
            v.Base.SceneObject.AddComponent<Image>().Sprite = Sprites.Ring();
            v.Pad = Rect("knob", v.Base).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            v.Pad.SceneObject.AddComponent<Image>().Sprite = Sprites.Circle();
            v.Joystick = joystick;
            return v;
        }).Instantiate();
        return count + 4;
    }

    static (double ms, double bytes) Measure(EngineHost host, UISystem? ui, Action? beforeFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            beforeFrame?.Invoke();
            host.Frame();
            if (ui == null) continue;
            // what the window's layer does each frame, short of the drawing calls
            var order = ui.DrawOrder;
            for (int g = 0; g < order.Count; g++) { _ = CanvasGroup.Effective(order[g].SceneObject); _ = order[g].GetVertices(); }
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
    }
}

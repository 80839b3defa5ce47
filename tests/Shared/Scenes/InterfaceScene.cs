using DorivIriver.Core;
using Engine.UI;

namespace Scenes;

/// <summary>
/// A HUD-sized interface (four panels of labelled buttons in layout groups, a slider and the joystick's visualizer),
/// shared by the interface benchmark and its allocation test. <see cref="Frame"/> runs a frame and fetches every
/// graphic's mesh as the window's layer does, short of the drawing calls. The caller owns the host.
/// </summary>
public sealed class InterfaceScene
{
    readonly EngineHost host;
    readonly UISystem ui;
    int frame;

    /// <summary>Objects made, the canvas included.</summary>
    public readonly int Objects;

    public InterfaceScene(EngineHost host)
    {
        this.host = host;
        var canvas = Canvas.CreateScreenSpace("Canvas", new Vector2(1080, 1920));
        Objects = Build(canvas);
        ui = host.GetModule<UISystem>();
    }

    public UISystem UI => ui;

    public void Frame()
    {
        host.Frame();
        // what the window's layer does each frame, short of the drawing calls
        var order = ui.DrawOrder;
        for (int g = 0; g < order.Count; g++) { _ = CanvasGroup.Effective(order[g].SceneObject); _ = order[g].GetVertices(); }
    }

    /// <summary>Puts a finger down at the top of the screen and runs a frame; <see cref="FrameDragging"/> then moves it.</summary>
    public void PressFinger()
    {
        host.ScriptedInput.PointerDown(new Vector2(540, 400));
        host.Frame();
    }

    /// <summary>One frame with the finger swinging left and right: the joystick and hover routing at work.</summary>
    public void FrameDragging()
    {
        host.ScriptedInput.PointerMove(new Vector2(540 + 200 * MathF.Sin(frame++ * 0.05f), 400));
        Frame();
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
}

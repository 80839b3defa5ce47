/*
 * Builds the controls and accessibility pages and the pad's focus ring from code while Build sets
 * up the menus. Each page builder gets a hidden frame and its panel from Frame, places controls by
 * their distance below the panel's top edge (negative y is down) and stores in the frame the
 * controls it needs to reach later. Build then hands the finished frames and the PadFocus to
 * GameMenu; no input is handled here.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Content.Menus;

// The settings' own pages (controls, accessibility) and the pad's focus ring.
public static partial class MenuScreens
{
    /// <summary>Drawn above the menus and the game's frames, below nothing the player must press.</summary>
    public const int FocusSortingOrder = 900;
    static readonly Color FocusColor = new(1f, 0.95f, 0.35f, 1f);
    static readonly Color SlotColor = new(0.2f, 0.26f, 0.4f);

    /// <summary>
    /// Lays out one row per entry of KeyBindings.Actions, so the content grows with that list while
    /// the panel stays 1480 high. The hint's lower edge lies at 760 plus 140 per action: five
    /// actions end at 1460 and fit, a sixth would reach 1600.
    /// </summary>
    static UIControlsFrame BuildControlsFrame(RectTransform root)
    {
        var frame = Frame<UIControlsFrame>("Controls", root, out var panel, new Vector2(960f, 1480f));
        Label("Title", panel, "Controls", 84f, new Vector2(0f, -70f), new Vector2(860f, 120f));
        float y = -230f;
        foreach (var action in KeyBindings.Actions)
        {
            var row = Label(action + " label", panel, KeyBindings.ActionName(action), 44f, new Vector2(-270f, y), new Vector2(380f, 110f), TextAnchor.MiddleLeft);
            row.RaycastTarget = false;
            for (int slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                // Slot centres are 270 apart, at 60 and then 330, which leaves 20 between buttons
                // 250 wide. The second ends at 455 of the panel's half width of 480, so a third
                // slot per action would run out of the panel.
                var button = MakeButton($"{action} {slot + 1}", panel, "-", SlotColor, new Vector2(60f + slot * 270f, y));
                var rect = (RectTransform)button.Transform;
                // MakeButton's own 560 by 140 would cover the neighbouring slot and touch the next
                // row.
                rect.SizeDelta = new Vector2(250f, 110f);
                var caption = button.SceneObject.GetComponentInChildren<Text>()!;
                caption.FontSize = 40f;
                frame.Slots.Add(new UIControlsFrame.KeySlot { Action = action, Slot = slot, Button = button, Caption = caption });
            }
            y -= 140f;
        }
        // From here y is one step below the last row, so the message and the buttons move down
        // with the number of actions.
        frame.Message = Label("Message", panel, "", 38f, new Vector2(0f, y - 10f), new Vector2(880f, 110f));
        frame.ResetButton = MakeButton("Reset", panel, "Reset to defaults", QuitColor, new Vector2(0f, y - 150f));
        frame.BackButton = MakeButton("Back", panel, "Back", ButtonColor, new Vector2(0f, y - 310f));
        Hinted(Label("Hint", panel, "Esc: back", 36f, new Vector2(0f, y - 470f), new Vector2(860f, 60f)), KeyAction.Pause, "{0}: back");
        return frame;
    }

    static UIAccessibilityFrame BuildAccessibilityFrame(RectTransform root)
    {
        var frame = Frame<UIAccessibilityFrame>("Accessibility", root, out var panel, new Vector2(900f, 1340f));
        Label("Title", panel, "Accessibility", 84f, new Vector2(0f, -70f), new Vector2(820f, 120f));
        frame.CameraShakeToggle = MakeToggle("Camera shake", panel, "Camera shake", new Vector2(0f, -220f));
        frame.PaletteToggle = MakeToggle("Colour-blind palette", panel, "Colour-blind colours", new Vector2(0f, -360f));
        frame.HitNumbersToggle = MakeToggle("Hit numbers", panel, "Hit numbers", new Vector2(0f, -500f));
        frame.KeepFiringToggle = MakeToggle("Keep firing", panel, "Keep firing in defence", new Vector2(0f, -640f));
        frame.ScaleLabel = Label("Scale label", panel, "Interface size 100 %", 48f, new Vector2(0f, -790f), new Vector2(700f, 70f), TextAnchor.MiddleLeft);
        frame.ScaleSlider = MakeSlider("Interface scale", panel, new Vector2(0f, -880f));
        // MakeSlider leaves a range of 0 to 1; the scale's own limits replace it before the value
        // is set. The value 1 matches the "100 %" in the label above, and setting it without
        // notice keeps the build from passing for a player's change.
        frame.ScaleSlider.MinValue = PlayerSettings.MinInterfaceScale;
        frame.ScaleSlider.MaxValue = PlayerSettings.MaxInterfaceScale;
        frame.ScaleSlider.SetValueWithoutNotify(1f);
        frame.BackButton = MakeButton("Back", panel, "Back", ButtonColor, new Vector2(0f, -1060f));
        Hinted(Label("Hint", panel, "Esc: back", 36f, new Vector2(0f, -1230f), new Vector2(820f, 60f)), KeyAction.Pause, "{0}: back");
        return frame;
    }

    /// <summary>Keeps a label naming an action's key true after the key is changed.</summary>
    static void Hinted(Text label, KeyAction action, string format)
    {
        // The caption given to Label is only the starting text. The format's {0} stands for the
        // key, so "{0}: back" with Esc reads "Esc: back".
        var hint = label.SceneObject.AddComponent<KeyHint>();
        hint.Text = label;
        hint.Action = action;
        hint.Format = format;
    }

    /// <summary>The pad's focus walker and its ring: four bright edges on a canvas of their own.</summary>
    static PadFocus BuildPadFocus(SceneObject owner)
    {
        var canvas = Canvas.CreateScreenSpace("Pad focus", ReferenceResolution, FocusSortingOrder);
        canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var ring = Rect("Ring", canvas.RectTransform);
        const float edge = 8f;
        // Each edge is anchored to one side of the ring and reaches 8 units inwards, so the ring
        // can take any size and its lines keep their thickness.
        Edge(ring, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -edge), Vector2.Zero);
        Edge(ring, "Bottom", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, edge));
        Edge(ring, "Left", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(edge, 0f));
        Edge(ring, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(-edge, 0f), Vector2.Zero);
        ring.SceneObject.SetActive(false);
        // The walker sits on the owner, not on the ring, which has just been switched off.
        var focus = owner.AddComponent<PadFocus>();
        focus.Ring = ring;
        return focus;
    }

    /// <summary>
    /// The anchors pin the strip to a side and the offsets are distances from them: "Left" has both
    /// x anchors at 0 and offsets 0 and 8, a strip 8 wide over the full height.
    /// </summary>
    static void Edge(RectTransform ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = Rect(name, ring);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = FocusColor;
        image.RaycastTarget = false;
    }
}

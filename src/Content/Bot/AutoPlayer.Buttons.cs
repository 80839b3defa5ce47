using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

namespace Content.Bot;

public sealed partial class AutoPlayer
{
    /// <summary>Taps the next button of the shown frame, found where it is drawn on the screen.</summary>
    bool TryTapButton()
    {
        // An advertisement over everything is closed first, by its X.
        var button = VisibleCloseButton() ?? VisibleNextButton();
        if (button == null) return false;
        if (down) { Release(); Activity = BotActivity.Tap; return true; }
        if (Time.UnscaledTime - lastTapTime < TapInterval) { Activity = BotActivity.Tap; return true; }
        if (UsePad) return PadTowards(button);
        var rect = ((RectTransform)button.Transform).ScreenRect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Press(centre);
        tapPending = true;
        lastTapTime = Time.UnscaledTime;
        Taps++;
        Activity = BotActivity.Tap;
        return true;
    }

    /// <summary>
    /// The close button ("X") of whatever is drawn over the game, such as an interstitial advertisement: the one on the
    /// topmost canvas; null when none is shown.
    /// </summary>
    Button? VisibleCloseButton()
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var button in scan.Find<Button>(Host))
        {
            if (!Pressable(button)) continue;
            bool close = button.Name == "Close";
            if (!close)
                foreach (var c in scan.ChildrenOf<Text>(Host, button))
                    if (c.SceneObject.ActiveInHierarchy && ((Text)c).Value.AsSpan().Trim() is "X" or "x" or "×") { close = true; break; }
            if (!close) continue;
            var canvas = button.SceneObject.GetComponentInParent<Canvas>();
            int order = canvas != null ? canvas.RootCanvas.SortingOrder : 0;
            if (order > bestOrder) { best = button; bestOrder = order; }
        }
        return best;
    }

    /// <summary>Drawn, taking presses, and with its middle on the screen.</summary>
    static bool Pressable(Button button)
    {
        if (!button.Exists() || !button.SceneObject.ActiveInHierarchy || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform is not RectTransform rt) return false;
        var drawn = button.TargetGraphic != null ? button.TargetGraphic.SceneObject : button.SceneObject;
        var (alpha, interactable, blocks) = CanvasGroup.Effective(drawn);
        if (alpha < 0.99f || !interactable || !blocks) return false;
        var r = rt.ScreenRect;
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        return r.Width > 0 && r.Height > 0 && cx >= 0 && cy >= 0 && cx <= Screen.Width && cy <= Screen.Height;
    }

    /// <summary>A next button that is drawn, takes presses and lies on the screen; null when there is none.</summary>
    Button? VisibleNextButton()
    {
        foreach (var next in scan.Find<UINextButton>(Host))
        {
            var button = next.ClickButton;
            // Fully drawn: a frame still fading in is not pressed yet.
            if (next.IsShown && button.Exists() && Pressable(button!)) return button;
        }
        return null;
    }

    /// <summary>Walks the pad's focus to the button (one d-pad press at a time) and presses it with the south button.</summary>
    bool PadTowards(Button button)
    {
        lastTapTime = Time.UnscaledTime;
        Activity = BotActivity.Tap;
        var focus = FindObjectsOfType<PadFocus>().FirstOrDefault();
        var focused = focus?.Focused;
        if (focused == null) return true;
        if (focused == button)
        {
            finger.TapPadButton(PadButton.South);
            Taps++;
            return true;
        }
        var d = Centre(button) - Centre(focused);
        var dir = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0f ? PadButton.DPadUp : PadButton.DPadDown) : (d.X > 0f ? PadButton.DPadRight : PadButton.DPadLeft);
        finger.TapPadButton(dir);
        return true;
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.RectTransform.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}

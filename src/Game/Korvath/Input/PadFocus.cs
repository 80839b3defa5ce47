using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>
/// Walks the shown controls with the pad: one control has the focus (drawn with a ring while the pad is the last
/// thing used), the d-pad moves it to the nearest control that way, and the south button presses it through the
/// finger, as a click would (a slider instead takes the d-pad's left and right). Only controls that are drawn, take
/// input and lie on top of whatever else is under their middle count. It does nothing while no pad is plugged in.
/// </summary>
public class PadFocus : Behaviour
{
    /// <summary>The ring drawn round the focused control, on a canvas of its own at the bottom-left corner.</summary>
    public RectTransform? Ring;
    /// <summary>The finger that presses; none: the south button does nothing.</summary>
    public Func<KeyboardSteerInput?>? Finger;
    /// <summary>A slider's step for one d-pad press, as a share of its range.</summary>
    public float SliderStep = 0.05f;

    readonly List<Selectable> candidates = new();
    readonly List<Selectable> found = new();

    public Selectable? Focused { get; private set; }

    /// <summary>The ring is drawn (a pad plugged in and used last, and something to focus).</summary>
    public bool RingShown => Ring.Exists() && Ring!.SceneObject.ActiveSelf;

    /// <summary>The controls the pad can reach now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Selectable> Candidates => candidates;

    protected override void Update()
    {
        var pad = Input.Pad;
        if (!pad.Connected)
        {
            Focused = null;
            candidates.Clear();
            ShowRing(false);
            return;
        }
        Gather();
        if (Focused != null && !candidates.Contains(Focused)) Focused = null;
        if (candidates.Count == 0) { ShowRing(false); return; }
        Focused ??= candidates[0];

        if (pad.GetButtonDown(PadButton.DPadUp)) Move(new Vector2(0f, 1f));
        else if (pad.GetButtonDown(PadButton.DPadDown)) Move(new Vector2(0f, -1f));
        else if (pad.GetButtonDown(PadButton.DPadLeft)) Side(-1);
        else if (pad.GetButtonDown(PadButton.DPadRight)) Side(1);
        if (pad.GetButtonDown(PadButton.South)) Press();

        var finger = Finger?.Invoke();
        ShowRing(finger == null || finger.PadIsLastUsed);
    }

    protected override void LateUpdate()
    {
        if (!RingShown || !Focused.Exists()) return;
        // after the frame's layout and tweens: the ring sits where the control is drawn
        var r = Focused!.RectTransform.ScreenRect;
        var canvas = Ring!.SceneObject.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.ScaleFactor : 1f;
        const float margin = 8f;
        Ring.AnchorMin = Ring.AnchorMax = Vector2.Zero;
        Ring.Pivot = Vector2.Zero;
        Ring.AnchoredPosition = new Vector2(r.X - margin, r.Y - margin) / k;
        Ring.SizeDelta = new Vector2(r.Width + 2f * margin, r.Height + 2f * margin) / k;
    }

    void ShowRing(bool shown)
    {
        if (Ring.Exists() && Ring!.SceneObject.ActiveSelf != shown) Ring.SceneObject.SetActive(shown);
    }

    void Side(int dir)
    {
        if (Focused is Slider slider)
        {
            slider.Value += dir * SliderStep * (slider.MaxValue - slider.MinValue);
            return;
        }
        Move(new Vector2(dir, 0f));
    }

    /// <summary>To the nearest control whose middle lies that way, straight lines first.</summary>
    void Move(Vector2 dir)
    {
        if (!Focused.Exists()) return;
        var from = Centre(Focused!);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == Focused) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }

    void Press()
    {
        if (!Focused.Exists() || Focused is Slider) return;
        Finger?.Invoke()?.Tap(Centre(Focused!));
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.RectTransform.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    void Gather()
    {
        candidates.Clear();
        var host = EngineHost.Current;
        var ui = host?.FindModule<UISystem>();
        if (ui == null) return;
        // a pad is in use through whole fights: nothing here allocates once the lists have grown
        found.Clear();
        host!.CollectObjectsOfType(found, includeInactive: false);
        foreach (var s in found)
            if (Reachable(s, ui)) Insert(s);
        found.Clear();
    }

    // in reading order as they come (a handful at most; List.Sort would make a delegate every frame)
    void Insert(Selectable s)
    {
        int i = candidates.Count;
        while (i > 0 && Before(s, candidates[i - 1])) i--;
        candidates.Insert(i, s);
    }

    /// <summary>Top to bottom, then left to right.</summary>
    static bool Before(Selectable a, Selectable b)
    {
        var ca = Centre(a); var cb = Centre(b);
        return MathF.Abs(ca.Y - cb.Y) > 4f ? ca.Y > cb.Y : ca.X < cb.X;
    }

    /// <summary>Drawn in full, taking input, with its middle on the screen and on top there.</summary>
    static bool Reachable(Selectable s, UISystem ui)
    {
        if (!s.Exists() || !s.SceneObject.ActiveInHierarchy || !s.IsInteractable()) return false;
        var (alpha, interactable, blocks) = CanvasGroup.Effective(s.SceneObject);
        if (alpha < 0.99f || !interactable || !blocks) return false;
        var r = s.RectTransform.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (c.X < 0f || c.Y < 0f || c.X > Screen.Width || c.Y > Screen.Height) return false;
        var hit = ui.Raycast(c);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == s.Transform) return true;
        return false;
    }
}

using DorivIriver.Core;
using Engine.Rendering;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// When every monster still standing in the stage is off the screen (the gate stays shut and nothing shows why), an
/// arrow at the screen's edge points at the nearest one. It never shows while one of them is in sight, nor outside a
/// woken fight; it only reads the units and the camera.
/// </summary>
public class UIOffscreenEnemyArrow : Behaviour
{
    /// <summary>The arrow's rectangle: placed on the edge, its image changed to the direction.</summary>
    public RectTransform? Arrow;
    public Image? ArrowImage;
    /// <summary>The arrow's sprite for each direction, a whole turn in equal steps counter-clockwise from the right.</summary>
    public Sprite[] Directions = Array.Empty<Sprite>();
    /// <summary>Pixels kept between the arrow's centre and the screen's edge.</summary>
    public float EdgeMargin = 70f;

    /// <summary>The monster the arrow points at; null while hidden.</summary>
    public Unit? PointedAt { get; private set; }

    protected override void LateUpdate()
    {
        var target = FindHiddenNearest(out var screen);
        PointedAt = target;
        if (Arrow == null) return;
        if (Arrow.SceneObject.ActiveSelf != (target != null)) Arrow.SceneObject.SetActive(target != null);
        if (target == null) return;

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var d = screen - centre;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        // from the centre out along the direction, stopped at the margin inside the edge
        float hw = MathF.Max(1f, centre.X - EdgeMargin), hh = MathF.Max(1f, centre.Y - EdgeMargin);
        float k = MathF.Min(hw / MathF.Max(1e-4f, MathF.Abs(d.X)), hh / MathF.Max(1e-4f, MathF.Abs(d.Y)));
        var at = centre + d * k;
        var canvas = Arrow.Canvas;
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        var parentRect = Arrow.ParentRect?.ScreenRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        Arrow.AnchorMin = Arrow.AnchorMax = Vector2.Zero;
        Arrow.AnchoredPosition = new Vector2((at.X - parentRect.X) / scale, (at.Y - parentRect.Y) / scale);
        if (ArrowImage != null && Directions.Length > 0)
        {
            float angle = MathF.Atan2(d.Y, d.X);
            int i = (int)MathF.Round(angle / MathF.Tau * Directions.Length);
            i = ((i % Directions.Length) + Directions.Length) % Directions.Length;
            if (ArrowImage.Sprite != Directions[i]) ArrowImage.Sprite = Directions[i];
        }
    }

    /// <summary>The nearest living monster of the woken stage when none is on screen, and where it lies on the screen plane.</summary>
    static Unit? FindHiddenNearest(out Vector2 screen)
    {
        screen = default;
        var stage = SignalBus.CurrentStage.Value;
        var player = SignalBus.Player.Value;
        var cam = Camera.Main;
        if (!stage.Exists() || !stage!.IsActive || !stage.IsAwake || stage.AllEnemiesDead || !player.Exists() || !cam.Exists()) return null;
        Unit? best = null;
        float bestD = float.PositiveInfinity;
        var from = player!.Transform.Position;
        foreach (var unit in stage.Units)
        {
            if (!unit.Exists() || !unit.IsAlive || unit.Owner.Team != Team.Monsters || !unit.SceneObject.ActiveInHierarchy) continue;
            var v = cam!.WorldToViewportPoint(unit.Transform.Position + new Vector3(0f, 1f, 0f));
            if (v.Z > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f) return null;
            float dist = Vector3.DistanceSquared(unit.Transform.Position, from);
            if (dist < bestD) { bestD = dist; best = unit; }
        }
        if (best == null) return null;
        var p = cam!.WorldToScreenPoint(best.Transform.Position + new Vector3(0f, 1f, 0f));
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        screen = new Vector2(p.X, p.Y);
        // behind the camera the projection comes out mirrored through the centre
        if (p.Z <= 0f) screen = centre + (centre - screen) * 1000f;
        return best;
    }
}

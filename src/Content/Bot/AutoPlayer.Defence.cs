using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Rendering;

namespace Content.Bot;

public sealed partial class AutoPlayer
{
    void PlayDefence(UnitPlayer player, DefenceRaidStage stage)
    {
        if (!stage.IsAwake || stage.AllEnemiesDead)
        {
            PlayRoad(player, stage, stage.IsRightLooking);
            return;
        }
        var cam = Camera.Main;
        var target = NearestEnemy(stage, player.Transform.Position, out _);
        if (!cam.Exists() || target == null) { Release(); Activity = BotActivity.Wait; return; }
        var aimPoint = cam!.WorldToScreenPoint(AimPoint(target));
        if (aimPoint.Z <= 0f) { Release(); Activity = BotActivity.Wait; return; }
        if (UsePad) { PadDefence(player, new Vector2(aimPoint.X, aimPoint.Y)); return; }

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // A press begun for running (before the stand woke) does not aim: lift it and press anew.
        if (down && !aimPress) { Release(); Activity = BotActivity.Aim; return; }
        if (!down)
        {
            Press(centre);
            aimPress = true;
            Activity = BotActivity.Aim;
            return;
        }
        if (!dragging)
        {
            // The first move starts the drag (and the crosshair fire); it does not move the crosshair.
            MoveTo(pressPoint + new Vector2(0f, 12f));
            dragging = true;
            return;
        }
        var crosshair = CrosshairPosition(player);
        if (crosshair == null)
        {
            // No crosshair after the drag began: this press does not aim, try another.
            Release();
            Activity = BotActivity.Aim;
            return;
        }
        var delta = new Vector2(aimPoint.X, aimPoint.Y) - crosshair.Value;
        // Half the way each frame, a step of at most 30 pixels: the crosshair moves a little more than the finger.
        var step = delta * 0.5f;
        if (step.Length() > 30f) step = Vector2.Normalize(step) * 30f;
        var next = pointer + step;
        float margin = 24f;
        if (next.X < margin || next.Y < margin || next.X > Screen.Width - margin || next.Y > Screen.Height - margin)
        {
            // The finger reached the edge of the screen: lift it and put it down again in the middle.
            Release();
            Activity = BotActivity.Aim;
            return;
        }
        MoveTo(next);
        Activity = BotActivity.Aim;
    }

    /// <summary>The trigger held down, the right stick leaning toward where the crosshair should go.</summary>
    void PadDefence(UnitPlayer player, Vector2 aimPoint)
    {
        Activity = BotActivity.Aim;
        if (!aimPress)
        {
            // a lean from running is let go first, so the trigger's press is a fresh one
            if (down) { Release(); return; }
            finger.SetPadAxis(PadAxis.RightTrigger, 1f);
            down = dragging = aimPress = true;
            return;
        }
        var crosshair = CrosshairPosition(player);
        if (crosshair == null) { finger.PadRightStick(Vector2.Zero); return; }
        var lean = (aimPoint - crosshair.Value) * PadAimGain;
        if (lean.Length() > 1f) lean = Vector2.Normalize(lean);
        finger.PadRightStick(lean);
    }

    /// <summary>Where the crosshair is drawn: the interface's crosshair when it is shown, else the aim it draws.</summary>
    Vector2? CrosshairPosition(UnitPlayer player)
    {
        foreach (var aim in scan.Find<UIPlayerAim>(Host))
            if (aim.IsShown && aim.Aim != null) return aim.Aim.ScreenPosition;
        var shooting = player.GetObserver<UnitPlayerManualGunShooting>();
        if (shooting?.Aimer == null || !shooting.IsFiring) return null;
        return shooting.Aimer.CurrentScreenAim;
    }
}

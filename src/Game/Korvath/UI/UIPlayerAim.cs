/*
 * Polls the player's manual shooting each frame, hiding the crosshair while it is not firing and
 * otherwise moving it to the aimer's screen point.
 */
using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>The crosshair of manual aim.</summary>
public class UIPlayerAim : UIElement
{
    public RectTransform? Aim;

    protected override void Update()
    {
        var player = SignalBus.Player.Value;
        // With no player the crosshair keeps its last shown or hidden state.
        if (!player.Exists()) return;
        var shooting = player!.GetObserver<UnitPlayerManualGunShooting>();
        if (shooting == null) return;
        if (!shooting.IsFiring)
        {
            Hide();
            return;
        }
        Show();
        if (Aim != null && shooting.Aimer != null)
        {
            var aim = shooting.Aimer.CurrentScreenAim;
            Aim.ScreenPosition = new Vector2(aim.X, aim.Y);
        }
    }
}

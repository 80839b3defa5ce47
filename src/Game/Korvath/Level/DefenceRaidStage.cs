/*
 * Halts the player's movement when the stage wakes, and ends manual fire still under way once none
 * of its monsters is alive.
 */
namespace DorivIriver.Korvath;

/// <summary>The player holds its position and aims by hand.</summary>
public class DefenceRaidStage : RaidStage
{
    public bool IsRightLooking;

    protected override void OnWokeUp()
    {
        SignalBus.Player.Value?.GetObserver<UnitPlayerMovement>()?.Stop();
    }

    protected override void OnEnemiesDead()
    {
        var manual = SignalBus.Player.Value?.GetObserver<UnitPlayerManualGunShooting>();
        if (manual != null && manual.IsFiring) manual.StopFiring();
    }
}

/*
 * While enabled, listens to the player's collector and spawns labels at the pivot, or at its own
 * position without one, for each accepted ammunition pickup.
 */
namespace DorivIriver.Korvath;

/// <summary>Shows the ammunition the player collects as floating numbers.</summary>
public class UnitPlayerBulletPickupHUD : Behaviour
{
    /// <summary>One label per unit of ammunition instead of one per pickup.</summary>
    public bool HudForEveryBullet;
    public Template<HitPointLabel>? HitPrefab;
    public Transform? SpawnPivot;
    public UnitPlayerPickupTrigger? StickmanPickuper;
    public Color TextColor = Color.White;

    Action<BulletPickup>? onBulletPickup;

    protected override void OnEnable()
    {
        if (StickmanPickuper == null) return;
        onBulletPickup ??= OnBulletPickup;
        // Removing first keeps a single subscription if one is already there; removing an absent
        // handler does nothing.
        StickmanPickuper.OnBulletPickup -= onBulletPickup;
        StickmanPickuper.OnBulletPickup += onBulletPickup;
    }

    protected override void OnDisable()
    {
        if (StickmanPickuper != null && onBulletPickup != null) StickmanPickuper.OnBulletPickup -= onBulletPickup;
    }

    void OnBulletPickup(BulletPickup pickup)
    {
        if (HitPrefab == null) return;
        var at = SpawnPivot != null ? SpawnPivot.Position : Transform.Position;
        // An Amount of 3 gives three labels of 1 here, or one label of 3 in the other branch.
        if (HudForEveryBullet)
            for (int i = 0; i < pickup.Amount; i++) HitPointLabel.Spawn(HitPrefab, at, 1, TextColor);
        else HitPointLabel.Spawn(HitPrefab, at, pickup.Amount, TextColor);
    }
}

namespace DorivIriver.Korvath;

/// <summary>The player's gun holder: builds the chosen gun under its pivot and publishes whether it never runs dry.</summary>
public class UnitPlayerGunHandler : UnitGunHandler, IShotShakeSource
{
    /// <summary>The parent of the player's gun.</summary>
    public Transform? RotatePivot;
    public GunSettings? CurrentGunInfo;

    public CameraShakeData? ShootShake => Gun.Exists() ? Gun!.Settings?.ShootShake : null;

    protected override void Awake()
    {
        base.Awake();
        if (CurrentGunInfo != null) SignalBus.PlayerInfiniteAmmo.Value = CurrentGunInfo.Data.InfiniteAmmo;
    }

    protected override void OnCreate() => RespawnGun();

    /// <summary>Replaces the held gun by a fresh one of <see cref="CurrentGunInfo"/>.</summary>
    public void RespawnGun()
    {
        if (Gun.Exists()) Destroy(Gun!.SceneObject);
        Gun = null;
        var prefab = CurrentGunInfo?.Prefab;
        if (prefab == null) return;
        var parent = RotatePivot != null ? RotatePivot : Transform;
        Gun = prefab.Instantiate(parent);
        // A gun template without settings of its own takes the ones that chose it.
        if (Gun.Settings == null)
        {
            Gun.Settings = CurrentGunInfo;
            Gun.CurrentBulletCount = Gun.StartBulletCount;
        }
    }
}

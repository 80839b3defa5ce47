using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Holds a unit's gun and relays its fire and reload events to those who know the unit but not the gun.</summary>
public class UnitGunHandler : ActorObserver<Unit>
{
    public event Action? OnFire;
    public event Action? OnReloadStart;
    public event Action? OnReloaFinish;

    public Gun? Gun;

    Gun? relayed;
    Action? fireRelay, reloadStartRelay, reloadFinishRelay;

    public bool IsReloading => Gun.Exists() && Gun!.IsReloading;

    protected override void OnRespawn()
    {
        fireRelay ??= () => OnFire?.Invoke();
        reloadStartRelay ??= () => OnReloadStart?.Invoke();
        reloadFinishRelay ??= () => OnReloaFinish?.Invoke();
        // A respawn while alive keeps exactly one set of relays.
        RemoveRelays();
        if (!Gun.Exists()) return;
        relayed = Gun;
        relayed!.OnFired += fireRelay;
        relayed.OnReloadStarted += reloadStartRelay;
        relayed.OnReloadFinished += reloadFinishRelay;
    }

    protected override void OnDead() => RemoveRelays();

    void RemoveRelays()
    {
        if (relayed == null) return;
        relayed.OnFired -= fireRelay;
        relayed.OnReloadStarted -= reloadStartRelay;
        relayed.OnReloadFinished -= reloadFinishRelay;
        relayed = null;
    }
}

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

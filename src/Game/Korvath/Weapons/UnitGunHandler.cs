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

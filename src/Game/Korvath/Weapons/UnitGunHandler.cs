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
    // the relays stay on the gun from life to life and pass nothing on while the unit is dead: a respawn adds no
    // handler, so it builds no new delegate chain on the gun's events
    bool relaying;

    public bool IsReloading => Gun.Exists() && Gun!.IsReloading;

    // on the gun it was built with as the level loads, not at the unit's first wake-up in the fight
    protected override void Awake()
    {
        base.Awake();
        Relay();
    }

    protected override void OnRespawn()
    {
        relaying = true;
        Relay();
    }

    protected override void OnDead() => relaying = false;

    // one set of relays, on the gun the unit holds now
    void Relay()
    {
        fireRelay ??= () => { if (relaying) OnFire?.Invoke(); };
        reloadStartRelay ??= () => { if (relaying) OnReloadStart?.Invoke(); };
        reloadFinishRelay ??= () => { if (relaying) OnReloaFinish?.Invoke(); };
        if (ReferenceEquals(relayed, Gun)) return;
        RemoveRelays();
        if (!Gun.Exists()) return;
        relayed = Gun;
        relayed!.OnFired += fireRelay;
        relayed.OnReloadStarted.Add(reloadStartRelay);
        relayed.OnReloadFinished.Add(reloadFinishRelay);
    }

    void RemoveRelays()
    {
        if (relayed == null) return;
        relayed.OnFired -= fireRelay;
        relayed.OnReloadStarted.Remove(reloadStartRelay);
        relayed.OnReloadFinished.Remove(reloadFinishRelay);
        relayed = null;
    }
}

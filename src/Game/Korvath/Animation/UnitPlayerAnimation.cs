using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Connects the player to its model's animation and plays victory, hit and death.</summary>
public class UnitPlayerAnimation : ActorObserver<UnitPlayer>
{
    public HumanoidPlayerAnimation? Anim;

    Action? onBossDead;
    Action<int>? onPlayerDamage;

    /// <summary>The model's animation, taken from the children when none was set.</summary>
    public HumanoidPlayerAnimation? Animation => Anim ??= GetComponentInChildren<HumanoidPlayerAnimation>(true);

    protected override void Awake()
    {
        base.Awake();
        _ = Animation;
    }

    protected override void OnRespawn()
    {
        onBossDead ??= () => Animation?.Victory();
        onPlayerDamage ??= _ => Animation?.Hit();
        // A second respawn while alive must not leave a listener that outlives the next death.
        RemoveListeners();
        SignalBus.BossDead.AddListener(onBossDead);
        SignalBus.PlayerDamage.AddListener(onPlayerDamage);
    }

    protected override void OnDead()
    {
        RemoveListeners();
        Animation?.Death();
    }

    void RemoveListeners()
    {
        if (onBossDead != null) SignalBus.BossDead.RemoveListener(onBossDead);
        if (onPlayerDamage != null) SignalBus.PlayerDamage.RemoveListener(onPlayerDamage);
    }
}

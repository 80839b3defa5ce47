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

/// <summary>Connects a monster or the boss to its model's animation: taunt on respawn, victory when the player falls, a random death.</summary>
public class UnitMonsterAnimation : ActorObserver<Unit>
{
    public const int DeathTypes = 3;

    public float RespawnTauntProbability = 1f;
    public HumanoidMonsterAnimation? Anim;

    Actor? watchedPlayer;
    Action? onPlayerDead;

    public HumanoidMonsterAnimation? Animation => Anim ??= GetComponentInChildren<HumanoidMonsterAnimation>(true);

    protected override void Awake()
    {
        base.Awake();
        _ = Animation;
    }

    protected override void OnRespawn()
    {
        onPlayerDead ??= () => Animation?.Victory();
        StopWatchingPlayer();
        var player = SignalBus.Player.Value;
        if (player != null)
        {
            player.OnDead += onPlayerDead;
            watchedPlayer = player;
        }
        if (Rng.Value <= RespawnTauntProbability) Animation?.Taunt();
    }

    protected override void OnDead()
    {
        StopWatchingPlayer();
        Animation?.Death(Rng.Range(0, DeathTypes));
    }

    void StopWatchingPlayer()
    {
        if (watchedPlayer != null && onPlayerDead != null) watchedPlayer.OnDead -= onPlayerDead;
        watchedPlayer = null;
    }
}

/// <summary>Connects a turret to its model's animation.</summary>
public class UnitTurretAnimation : ActorObserver<UnitTurret>
{
    public TurretAnimation? Anim;

    public TurretAnimation? Animation => Anim ??= GetComponentInChildren<TurretAnimation>(true);
}

using DorivIriver.Core;

namespace DorivIriver.Korvath;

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
        // made with the unit: a stage's wake makes none
        onPlayerDead = () => Animation?.Victory();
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

using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Drives one attempt at the level: begins it, and finishes it won or lost.
/// For now the level has no stage sequence: an attempt ends when the player dies or when Finish is called.
/// </summary>
public class RaidSceneLogic : Behaviour
{
    /// <summary>Begin before the first frame by itself; the level-load state turns it off so the states begin it.</summary>
    public static bool AutoBegin { get; set; } = true;

    static RaidSceneLogic() => StaticReset.Register(() => AutoBegin = true);

    public bool HasBegan { get; private set; }

    protected override void Awake() => SignalBus.RaidSceneLogic.Value = this;

    protected override void Start()
    {
        if (AutoBegin) Begin();
    }

    public void Begin()
    {
        HasBegan = true;
        SignalBus.AllowPlayerInput.Value = true;
        var player = SignalBus.Player.Value;
        if (player.Exists())
        {
            if (!player.IsCreated) player.Create();
            player.Respawn();
        }
        SignalBus.PlayerDead.AddListener(OnPlayerDead);
        SignalBus.LevelSceneStart.Raise();
    }

    void OnPlayerDead()
    {
        SignalBus.LevelSucceed.Value = false;
        Finish();
    }

    public void Finish()
    {
        // Only a begun attempt finishes, and only once: a second finish would move the states on twice.
        if (!HasBegan) return;
        HasBegan = false;
        SignalBus.PlayerDead.RemoveListener(OnPlayerDead);
        SignalBus.LevelSceneFinish.Raise();
    }

    protected override void OnDestroy()
    {
        SignalBus.PlayerDead.RemoveListener(OnPlayerDead);
    }
}

using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>
/// Gives the big moments their weight: confetti round the player on a cleared stage and a won level, a blast and a
/// shake when the boss falls, a smaller one for each boss part shot off.
/// </summary>
public class FeelDirector : Behaviour
{
    /// <summary>
    /// What the big shakes move: a parent of the camera of its own, so the player's rapid shot shakes (which restart
    /// on every shot) never cut them short. None: this object.
    /// </summary>
    public Transform? ShakePivot;
    /// <summary>Burst round the player when a stage is cleared.</summary>
    public Template<ParticleEffect>? Confetti;
    /// <summary>Blast where the boss dies and where a part comes off.</summary>
    public Template<ParticleEffect>? Burst;
    public string? BossDeathSound;
    public string? PartBreakSound;
    /// <summary>Height above the player's feet the confetti starts from.</summary>
    public float ConfettiHeight = 1.6f;
    public float BurstHeight = 1.5f;

    public CameraShakeData BossDeathShake = new()
    {
        PositionShake = { Duration = 0.6f, Strength = new Vector3(0.35f, 0.35f, 0f), Vibrato = 14 },
        RotationShake = { Duration = 0.6f, Strength = new Vector3(1.5f, 1.5f, 1f), Vibrato = 12 },
    };

    public CameraShakeData PartBreakShake = new()
    {
        PositionShake = { Duration = 0.25f, Strength = new Vector3(0.12f, 0.12f, 0f), Vibrato = 10 },
        RotationShake = { Enabled = false },
    };

    UnitBoss? boss;
    UnitMonsterPartsHandler? parts;
    Action<RaidStage>? onStageFinish;
    Action? onBossDead;
    Action? onLevelSceneFinish;
    Action<UnitBoss?>? onBoss;
    Action<FireableBossPart>? onPartDetach;

    protected override void OnEnable()
    {
        SignalBus.StageFinish.AddListener(onStageFinish ??= OnStageFinish);
        SignalBus.BossDead.AddListener(onBossDead ??= OnBossDead);
        SignalBus.LevelSceneFinish.AddListener(onLevelSceneFinish ??= OnLevelSceneFinish);
        SignalBus.CurrentBoss.AddListener(onBoss ??= WatchBoss);
        WatchBoss(SignalBus.CurrentBoss.Value);
    }

    protected override void OnDisable()
    {
        SignalBus.StageFinish.RemoveListener(onStageFinish!);
        SignalBus.BossDead.RemoveListener(onBossDead!);
        SignalBus.LevelSceneFinish.RemoveListener(onLevelSceneFinish!);
        SignalBus.CurrentBoss.RemoveListener(onBoss!);
        WatchBoss(null);
    }

    void WatchBoss(UnitBoss? next)
    {
        if (parts != null && onPartDetach != null) parts.OnPartDetach -= onPartDetach;
        boss = next.Exists() ? next : null;
        parts = boss?.GetObserver<UnitMonsterPartsHandler>();
        if (parts != null) parts.OnPartDetach += onPartDetach ??= OnPartDetach;
    }

    void OnStageFinish(RaidStage stage) => CelebrateAtPlayer();

    void OnLevelSceneFinish()
    {
        if (SignalBus.LevelSucceed.Value) CelebrateAtPlayer();
    }

    void OnBossDead()
    {
        var b = SignalBus.CurrentBoss.Value;
        if (!b.Exists()) return;
        var at = b!.Transform.Position + new Vector3(0f, BurstHeight, 0f);
        Spawn(Burst, at);
        SoundCue.Play(BossDeathSound, at);
        Shake(BossDeathShake);
    }

    void OnPartDetach(FireableBossPart part)
    {
        if (!part.Exists()) return;
        var at = part.Position;
        Spawn(Burst, at);
        SoundCue.Play(PartBreakSound, at);
        Shake(PartBreakShake);
    }

    void Shake(CameraShakeData data)
    {
        if (!CameraShaker.ShakeAllowed) return;
        var pivot = ShakePivot.Exists() ? ShakePivot! : Transform;
        // the last one jumps to rest first, so shakes never drift the camera
        Tween.Kill(pivot, complete: true);
        var pos = data.PositionShake;
        if (pos != null && pos.Enabled) Tween.ShakePosition(pivot, pos.Duration, pos.Strength, pos.Vibrato, pos.Randomness, pos.FadeOut);
        var rot = data.RotationShake;
        if (rot != null && rot.Enabled) Tween.ShakeRotation(pivot, rot.Duration, rot.Strength, rot.Vibrato, rot.Randomness, rot.FadeOut);
    }

    void CelebrateAtPlayer()
    {
        var player = SignalBus.Player.Value;
        if (!player.Exists() || !player!.IsAlive) return;
        Spawn(Confetti, player.Transform.Position + new Vector3(0f, ConfettiHeight, 0f));
    }

    static void Spawn(Template<ParticleEffect>? template, Vector3 at)
    {
        if (template == null) return;
        var parent = SignalBus.DefaultSpawnParent.Value;
        template.Instantiate(at, Quaternion.Identity, parent.Exists() ? parent : null);
    }
}

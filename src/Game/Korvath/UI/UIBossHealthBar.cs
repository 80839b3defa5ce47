using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>The boss's health bar, shown while an arena stage runs: a share of the boss's maximum health, sliding to
/// each new value over <c>ChangeDuration</c> seconds. Listens only while enabled.</summary>
public class UIBossHealthBar : UIElement
{
    public ProgressBar? Bar;
    public float ChangeDuration = 0.5f;
    /// <summary>Shows the arena boss's icon when its record has one.</summary>
    public Image? BossIcon;

    // made with the bar: an arena stage begins and ends in the middle of a run
    readonly Action<int> updateHealth;

    public UIBossHealthBar() => updateHealth = UpdateHealth;

    protected override void OnEnable()
    {
        SignalBus.StageStart.AddListener(OnStageStart);
        SignalBus.StageFinish.AddListener(OnStageFinish);
        // switched off and on again during a boss fight (the cheat menu's interface switch): follow the boss again
        if (SignalBus.CurrentStage.Value is ArenaRaidStage { IsActive: true, IsFinish: false })
        {
            SignalBus.BossHealthCurrent.RemoveListener(updateHealth);
            SignalBus.BossHealthCurrent.AddListener(updateHealth);
            if (Bar != null && SignalBus.BossHealthMax.Value > 0) Bar.Progress = SignalBus.BossHealthCurrent.Value / (float)SignalBus.BossHealthMax.Value;
        }
    }

    protected override void OnDisable()
    {
        SignalBus.StageStart.RemoveListener(OnStageStart);
        SignalBus.StageFinish.RemoveListener(OnStageFinish);
        SignalBus.BossHealthCurrent.RemoveListener(updateHealth);
    }

    void OnStageStart(RaidStage stage)
    {
        if (stage is ArenaRaidStage)
        {
            Show();
            // one listener however many arena stages start
            SignalBus.BossHealthCurrent.RemoveListener(updateHealth);
            SignalBus.BossHealthCurrent.AddListener(updateHealth);
            if (Bar != null) Bar.Progress = 1f;
            ShowBossIcon(stage);
        }
        else Hide();
    }

    void ShowBossIcon(RaidStage stage)
    {
        if (BossIcon == null) return;
        foreach (var unit in stage.Units)
        {
            if (unit is not UnitBoss boss || !boss.Exists()) continue;
            if (boss.GetObserver<UnitMonsterDataHolder>()?.Data?.Icon is { } icon) BossIcon.Sprite = icon;
            return;
        }
    }

    void OnStageFinish(RaidStage stage)
    {
        if (stage is ArenaRaidStage) SignalBus.BossHealthCurrent.RemoveListener(updateHealth);
        else Hide();
    }

    void UpdateHealth(int health) => Bar?.SetAnimated(health / (float)SignalBus.BossHealthMax.Value, ChangeDuration);
}

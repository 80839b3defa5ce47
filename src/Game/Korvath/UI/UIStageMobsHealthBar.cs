using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>One bar for all the monsters of a road or defence stage.</summary>
public class UIStageMobsHealthBar : UIElement
{
    public ProgressBar? Bar;
    public float ChangeDuration = 0.5f;

    readonly List<UnitHealth> listened = new();
    // made with the bar: made at the first wake, it would be garbage in the frame a stage wakes
    readonly Action<int> onUnitHealthChanged;

    public UIStageMobsHealthBar() => onUnitHealthChanged = OnUnitHealthChanged;

    protected override void OnEnable()
    {
        SignalBus.StageStart.AddListener(OnStageStart);
        SignalBus.StageAwake.AddListener(OnStageAwake);
        SignalBus.StageKillAll.AddListener(OnStageKillAll);
        // switched on again in the middle of a fight: the bar comes back at once, not at the next stage
        if (SignalBus.CurrentStage.Value is { IsActive: true, IsAwake: true, AllEnemiesDead: false } stage and not ArenaRaidStage)
        {
            OnStageAwake(stage);
            RecalculateHealths();
        }
        else Hide();
    }

    protected override void OnDisable()
    {
        SignalBus.StageStart.RemoveListener(OnStageStart);
        SignalBus.StageAwake.RemoveListener(OnStageAwake);
        SignalBus.StageKillAll.RemoveListener(OnStageKillAll);
    }

    // room for the stage's monsters before they wake: the frame a stage wakes makes no garbage
    void OnStageStart(RaidStage stage) => listened.EnsureCapacity(stage.Units.Count);

    void OnStageAwake(RaidStage stage)
    {
        if (stage is ArenaRaidStage)
        {
            Hide();
            return;
        }
        Show();
        if (Bar != null) Bar.Progress = 1f;
        StopListening();
        var units = SignalBus.CurrentStage.Value?.Units;
        if (units == null) return;
        foreach (var unit in units)
        {
            var health = unit.Exists() ? unit.GetObserver<UnitHealth>() : null;
            if (health == null) continue;
            health.OnHealthChanged += onUnitHealthChanged;
            listened.Add(health);
        }
    }

    void OnStageKillAll(RaidStage stage)
    {
        Hide();
        if (stage is not ArenaRaidStage) StopListening();
    }

    // The units listened to are kept: a unit removed from the stage's list in between still lets go.
    void StopListening()
    {
        foreach (var health in listened) health.OnHealthChanged -= onUnitHealthChanged;
        listened.Clear();
    }

    void OnUnitHealthChanged(int health) => RecalculateHealths();

    void RecalculateHealths()
    {
        var units = SignalBus.CurrentStage.Value?.Units;
        if (units == null || Bar == null) return;
        float current = 0f, max = 0f;
        foreach (var unit in units)
        {
            var health = unit.Exists() ? unit.GetObserver<UnitHealth>() : null;
            if (health == null) continue;
            current += health.CurrentHealth;
            max += health.MaxHealth;
        }
        // monsters with no health to lose: the bar reads empty
        Bar.SetAnimated(max > 0f ? current / max : 0f, ChangeDuration);
    }

    protected override void OnDestroy() => StopListening();
}

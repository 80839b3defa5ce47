using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A bar over a unit showing its health as a share of the maximum, sliding to a new value over
/// <c>ChangeDuration</c> seconds. Shows the current health at once when bound; hidden at zero or full as set.</summary>
public class HudUnitHealthBar : UnitHudBase
{
    public ProgressBar? Bar;
    public bool HideOnZero = true;
    public bool HideOnFull;
    public float ChangeDuration = 0.5f;

    UnitHealth? health;
    Action<int>? updateHealth;

    protected override void Awake() => updateHealth = UpdateHealth;

    public override void Bind(Unit unit, Vector3 offset)
    {
        base.Bind(unit, offset);
        if (Bar != null) Bar.Progress = 1f;
        health = unit.GetObserver<UnitHealth>();
        if (health == null) return;
        UpdateHealth(health.CurrentHealth);
        updateHealth ??= UpdateHealth;
        health.OnHealthChanged -= updateHealth;
        health.OnHealthChanged += updateHealth;
    }

    void UpdateHealth(int value)
    {
        if (Bar == null || health == null) return;
        int max = health.MaxHealth;
        Bar.SetAnimated(max != 0 ? value / (float)max : 0f, ChangeDuration);
        bool hide = (value == 0 && HideOnZero) || (value == max && HideOnFull);
        Bar.SetShown(!hide);
    }

    public override void Unbind()
    {
        base.Unbind();
        if (health != null && updateHealth != null) health.OnHealthChanged -= updateHealth;
        health = null;
        if (Billboard != null) Billboard.Target = null;
    }

    protected override void OnDestroy() => Unbind();
}

using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>The player's health bar, a share of the maximum health, sliding to each new value over <c>ChangeDuration</c>
/// seconds. Listens only while enabled.</summary>
public class UIPlayerHealthBar : UIElement
{
    public ProgressBar? Bar;
    public float ChangeDuration = 0.5f;

    protected override void OnEnable()
    {
        SignalBus.PlayerHealthCurrent.AddListener(UpdateHealth);
        if (Bar != null) Bar.Progress = 1f;
    }

    protected override void OnDisable() => SignalBus.PlayerHealthCurrent.RemoveListener(UpdateHealth);

    void UpdateHealth(int health) => Bar?.SetAnimated(health / (float)SignalBus.PlayerHealthMax.Value, ChangeDuration);
}

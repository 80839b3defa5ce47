using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>A bar over a unit showing its health as a share of the maximum, sliding to a new value over
/// <c>ChangeDuration</c> seconds. Shows the current health at once when bound; hidden at zero or full as set.
/// With a <see cref="Fade"/> group it fades with the unit's distance from the camera, late in each frame: a far
/// crowd at full health tells the player nothing, a hurt one a little more. It never changes the unit.</summary>
public class HudUnitHealthBar : UnitHudBase
{
    public ProgressBar? Bar;
    public bool HideOnZero = true;
    public bool HideOnFull;
    public float ChangeDuration = 0.5f;
    /// <summary>The group over the bar's visuals that the distance fades; none: whole at any distance.</summary>
    public CanvasGroup? Fade;
    /// <summary>The fade of a hurt unit's bar.</summary>
    public DistanceFade HurtFade = DistanceFade.Never;
    /// <summary>The fade of a unit's bar at full health.</summary>
    public DistanceFade FullFade = DistanceFade.Never;
    /// <summary>The bar's own canvas, ordered by the distance so a nearer bar draws over a farther one, all
    /// beneath the canvases at order 0 and above; none: left where it is.</summary>
    public Canvas? DepthCanvas;

    UnitHealth? health;
    Action<int>? updateHealth;

    /// <summary>How much of the bar the distance lets show, 0 … 1, as of the last frame or health change.</summary>
    public float Visibility { get; private set; } = 1f;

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
        FadeWithDistance();
    }

    protected override void LateUpdate() => FadeWithDistance();

    void FadeWithDistance()
    {
        if (Fade == null && DepthCanvas == null || health == null || BindedUnit == null) return;
        var cam = Billboard != null && Billboard.Cam.Exists() ? Billboard.Cam : Engine.Rendering.Camera.Main;
        if (!cam.Exists()) return;
        // measured where the bar floats, from the unit itself: the billboard may not have moved it yet this frame
        var at = BindedUnit.Transform.Position + (Billboard != null ? Billboard.Offset : Vector3.Zero);
        float distance = Vector3.Distance(cam!.Transform.Position, at);
        // quarter-metre steps: bars side by side in a crowd keep the order they were made in
        if (DepthCanvas != null) DepthCanvas.SortingOrder = -1 - (int)MathF.Min(distance * 4f, 1e6f);
        if (Fade == null) return;
        var fade = health.CurrentHealth >= health.MaxHealth ? FullFade : HurtFade;
        Visibility = fade.AlphaAt(distance);
        Fade.Alpha = Visibility;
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

using DorivIriver.Core;
using DorivIriver.Korvath.UI;

namespace DorivIriver.Korvath;

/// <summary>
/// Pops the damage a unit takes as a number over it. Fast fire is summed: at most one label per
/// <see cref="MinInterval"/>, carrying every hit since the last; the killing blow always shows.
/// </summary>
public class UnitDamageLabel : ActorObserver<Unit>
{
    public Template<HitPointLabel>? LabelPrefab;
    public Color TextColor = Color.White;
    public Vector3 Offset = new(0f, 2f, 0f);
    public float MinInterval = 0.3f;

    UnitDamageSubscription listening;
    Action<int>? onDamage;
    int pending;
    float lastShown = float.NegativeInfinity;

    UnitHealth? healthModule => Actor?.GetObserver<UnitHealth>();

    protected override void Awake()
    {
        base.Awake();
        onDamage = OnDamageTaken;
    }

    protected override void OnRespawn()
    {
        pending = 0;
        listening.Listen(healthModule, onDamage ??= OnDamageTaken);
    }

    // The death comes inside the killing TakeDamage, before its damage is reported: leave the handler on for it.
    protected override void OnDelete() => listening.Release();

    protected override void OnDestroy() => listening.Release();

    void OnDamageTaken(int damage)
    {
        var unit = Actor;
        if (unit == null || damage <= 0) return;
        bool killed = !unit.IsAlive;
        if (!killed && listening.Health != null && listening.Health.CurrentHealth <= 0) killed = true;
        pending += damage;
        float now = Time.GameTime;
        // a new run restarts the clock
        if (now < lastShown) lastShown = float.NegativeInfinity;
        if (!killed && now - lastShown < MinInterval) return;
        lastShown = now;
        int value = pending;
        pending = 0;
        // the player may have turned hit numbers off
        if (!PlayerSettings.HasInstance || PlayerSettings.Instance.HitNumbers)
            HitPointLabel.Spawn(LabelPrefab, unit.Transform.Position + Offset, value, TextColor);
        // after the killing blow nothing more is counted until the unit comes back
        if (killed) listening.Release();
    }
}

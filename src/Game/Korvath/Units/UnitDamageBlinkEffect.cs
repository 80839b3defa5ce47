using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Flashes the unit's model once on each damage taken (the animator's cooldown keeps bursts readable).</summary>
public class UnitDamageBlinkEffect : ActorObserver<Unit>
{
    /// <summary>The blink played; the first animator on the unit or below when left empty.</summary>
    public RendererColorAnimator? ColorAnim;

    UnitHealth? subscribed;
    Action<int>? onDamage;

    UnitHealth? healthModule => Actor?.GetObserver<UnitHealth>();

    protected override void Awake()
    {
        base.Awake();
        onDamage = OnDamageTaken;
        if (!ColorAnim.Exists()) ColorAnim = SceneObject.GetComponentInChildren<RendererColorAnimator>(true);
    }

    protected override void OnRespawn()
    {
        Unsubscribe();
        var health = healthModule;
        if (health == null) return;
        onDamage ??= OnDamageTaken;
        health.OnDamageTaken += onDamage;
        subscribed = health;
    }

    protected override void OnDead() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (subscribed != null && onDamage != null) subscribed.OnDamageTaken -= onDamage;
        subscribed = null;
    }

    void OnDamageTaken(int damage)
    {
        if (ColorAnim.Exists()) ColorAnim!.Play();
    }
}

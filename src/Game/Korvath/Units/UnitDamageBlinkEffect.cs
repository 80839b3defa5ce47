using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Flashes the unit's model once on each damage taken (the animator's cooldown keeps bursts readable).</summary>
public class UnitDamageBlinkEffect : ActorObserver<Unit>
{
    /// <summary>The blink played; the first animator on the unit or below when left empty.</summary>
    public RendererColorAnimator? ColorAnim;

    UnitDamageSubscription listening;
    Action<int>? onDamage;

    UnitHealth? healthModule => Actor?.GetObserver<UnitHealth>();

    protected override void Awake()
    {
        base.Awake();
        onDamage = OnDamageTaken;
        if (!ColorAnim.Exists()) ColorAnim = SceneObject.GetComponentInChildren<RendererColorAnimator>(true);
    }

    protected override void OnRespawn() => listening.Listen(healthModule, onDamage ??= OnDamageTaken);

    protected override void OnDead() => listening.Release();

    protected override void OnDestroy() => listening.Release();

    void OnDamageTaken(int damage)
    {
        if (ColorAnim.Exists()) ColorAnim!.Play();
    }
}

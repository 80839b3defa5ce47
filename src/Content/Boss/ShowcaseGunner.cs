/*
 * Each frame Update holds on to one boss part as its target, turns the gun's transform towards it
 * and calls Fire, drawing a new part only when the old one is gone or detached.
 */
using DorivIriver.Korvath;

namespace Content.Boss;

/// <summary>The stand-in player's fire: one shot at a time at a random attached armour part.</summary>
public sealed class ShowcaseGunner : Behaviour
{
    public Gun? Gun;
    public UnitBoss? Boss;
    public float StartDelay = 2f;

    FireableBossPart? aim;
    readonly List<FireableBossPart> attached = new();

    protected override void Update()
    {
        // StartDelay is measured against the game clock, not from when this component was enabled.
        if (Gun == null || !Boss.Exists() || !Boss!.IsAlive || Time.GameTime < StartDelay) return;
        var handler = Boss.GetObserver<UnitMonsterPartsHandler>();
        if (handler == null) return;
        if (!aim.Exists() || !aim!.IsAttached)
        {
            attached.Clear();
            foreach (var p in handler.Parts) if (p.IsAttached && p.Alive) attached.Add(p);
            aim = attached.Count > 0 ? attached[Rng.Range(0, attached.Count)] : null;
        }
        if (aim == null) return;
        var d = aim.Position - Gun.Transform.Position;
        // Within 0.001 units (squared, 1e-6) the offset gives no usable direction to look along.
        if (d.LengthSquared() < 1e-6f) return;
        Gun.Transform.Rotation = Quat.LookRotation(d, Vec.Up);
        Gun.Fire();
    }
}

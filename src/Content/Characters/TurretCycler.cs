/*
 * Derives the turret's state from game time on an eight-second loop, holding no timer of its own:
 * idle for 3 seconds, shooting until 5.5, then not ready until 8.
 */
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Characters;

/// <summary>Cycles a turret through idle, shooting and recharging.</summary>
public sealed class TurretCycler : Behaviour
{
    public TurretAnimation? Turret;
    public TextMesh? Label;
    protected override void Update()
    {
        if (Turret == null) return;
        float t = Time.GameTime % 8f;
        string name = t < 3f ? "Turret idle" : t < 5.5f ? "Turret shooting" : "Turret recharge";
        Turret.IsShooting = t >= 3f && t < 5.5f;
        Turret.IsReady = t < 5.5f;
        Turret.ShootSpeed = 1.5f;
        if (Label != null && Label.Text != name) Label.Text = name;
    }
}

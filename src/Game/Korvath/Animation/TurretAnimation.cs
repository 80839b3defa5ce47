/*
 * Exposes the turret animator's parameters as properties that read and write the animator
 * directly, so no copy of their values is kept here; UnitTurretAnimation finds this component
 * among its children.
 */
using Engine.Animation;

namespace DorivIriver.Korvath;

/// <summary>A turret model's animation: shooting, ready, and the speed of the shooting loop.</summary>
public class TurretAnimation : Behaviour
{
    public Animator? anim;

    public string shootBoolName = "IsShooting";
    public string readyBoolName = "IsReady";
    public string shootSpeedName = "ShootSpeed";

    /// <summary>
    /// Looked up on first use, so the properties also work before Awake has run.
    /// </summary>
    Animator? Anim => anim ??= GetComponent<Animator>();

    public bool IsShooting
    {
        get => Anim?.GetBool(shootBoolName) ?? false;
        set => Anim?.SetBool(shootBoolName, value);
    }

    public bool IsReady
    {
        get => Anim?.GetBool(readyBoolName) ?? false;
        set => Anim?.SetBool(readyBoolName, value);
    }

    public float ShootSpeed
    {
        // Without an animator the speed reads as 1, not 0, and a write is dropped.
        get => Anim?.GetFloat(shootSpeedName) ?? 1f;
        set => Anim?.SetFloat(shootSpeedName, value);
    }

    protected override void Awake() => anim ??= GetComponent<Animator>();
}

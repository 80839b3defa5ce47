using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// A timed power-up: the character runs faster, its gun switches to the thunder gun and keeps firing while it runs,
/// and a trail follows it. Everything it changed is put back when it ends.
/// </summary>
public class UnitPlayerThunderAbility : ActorObserver<UnitPlayer>
{
    public float BulletSpeedMultiplier = 1f;
    public Template<UniversalTrail>? TrailPrefab;
    /// <summary>Replaced by each thunder pickup before activation.</summary>
    public UnitPlayerThunderSettings Settings = new();
    /// <summary>The gun's settings while active.</summary>
    public GunSettings? ThunderGun;

    public bool IsActive { get; private set; }
    public UniversalTrail? Trail { get; private set; }

    // the power-up's length waited on a timer made with the component, not a routine per charge
    readonly FrameTimer thunderTimer;
    float defaultRunSpeed;
    float defaultBulletSpeed;
    GunSettings? defaultGunSettings;

    public UnitPlayerThunderAbility() => thunderTimer = new FrameTimer(this, Deactivate);

    UnitPlayerGunShooting? shoot => Actor?.GetObserver<UnitPlayerGunShooting>();
    HumanoidPlayerAnimation? anim => Actor?.GetObserver<UnitPlayerAnimation>()?.Animation;

    public void Activate()
    {
        // A charge collected while active neither extends it nor changes it.
        if (IsActive) return;
        IsActive = true;
        if (!Trail.Exists() && TrailPrefab != null)
            Trail = TrailPrefab.Instantiate(Transform.Position, Transform.Rotation, Transform);
        if (thunderTimer.CanStart()) ThunderAbility();
    }

    void ThunderAbility()
    {
        var a = anim;
        var shooting = shoot;
        var gun = shooting?.Gun;
        defaultRunSpeed = a != null ? a.RunSpeed : 0f;
        defaultBulletSpeed = gun != null ? gun.BulletSpeedMultiplier : 1f;
        defaultGunSettings = gun?.Settings;

        if (Trail.Exists()) Trail!.Play();
        if (shooting != null)
        {
            shooting.StopWhenOutOfAmmo = false;
            shooting.CanFireInMoving = true;
            shooting.StartFiring();
        }
        if (a != null) a.RunSpeed = Settings.SpeedMultiplier;
        if (gun != null)
        {
            gun.BulletSpeedMultiplier = BulletSpeedMultiplier;
            gun.Settings = ThunderGun;
        }
        thunderTimer.Seconds(Settings.Duration);
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        if (Trail.Exists()) Trail!.Stop(false);
        var shooting = shoot;
        if (shooting != null)
        {
            shooting.CanFireInMoving = false;
            shooting.StopWhenOutOfAmmo = true;
        }
        var a = anim;
        if (a != null) a.RunSpeed = defaultRunSpeed;
        var gun = shooting?.Gun;
        if (gun != null)
        {
            gun.BulletSpeedMultiplier = defaultBulletSpeed;
            gun.Settings = defaultGunSettings;
        }
        thunderTimer.Stop();
    }

    protected override void OnDead() => Deactivate();
}

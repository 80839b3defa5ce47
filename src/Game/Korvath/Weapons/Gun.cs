using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// A ranged weapon: ammunition, a cooldown and an optional timed reload; one <see cref="Fire"/> spawns the shot's
/// bullets at the fire pivot. Every rule reads the current <see cref="Settings"/>, which may be swapped at any time.
/// </summary>
public class Gun : Behaviour
{
    public event Action? OnFired;
    // a unit's relay, a turret and a boss's volley hook these as they wake in a fight: garbage-free lists
    public Listeners OnReloadStarted { get; } = new();
    public Listeners OnReloadFinished { get; } = new();

    /// <summary>The muzzle: every bullet's launch parent.</summary>
    public Transform? EffectPivot;
    /// <summary>Bullets spawn at its world position and rotation.</summary>
    public Transform? FirePivot;
    public BulletSettings? CurrentBullet;
    public GunSettings? Settings;
    public float BulletSpeedMultiplier = 1f;
    public Ownership Owner = new();
    public float LastShotTime;
    public bool IsReloading { get; private set; }

    int currentBulletsCount;
    bool reloadPending;
    double reloadDue;
    int reloadStartFrame;
    // room for a shotgun's volley from the gun's build on
    readonly List<Bullet> lastSpawnedBullets = new(8);

    public int CurrentBulletCount
    {
        get => currentBulletsCount;
        set => currentBulletsCount = Math.Clamp(value, 0, Math.Max(0, MaxBulletCount));
    }

    public int MaxBulletCount => Settings != null ? Settings.Data.BulletsAmount : 0;
    public int StartBulletCount => Settings != null ? Settings.Data.StartBulletsAmount : 0;
    public bool CanFireByCooldown => Settings != null && Time.GameTime >= LastShotTime + Settings.Data.Cooldown;
    public bool CanFireByAmmo => currentBulletsCount > 0;
    public bool CanFire => CanFireByCooldown && CanFireByAmmo;

    /// <summary>Every bullet is created under the level's spawn parent.</summary>
    public static Transform? BulletParent => SignalBus.DefaultSpawnParent.Value.Exists() ? SignalBus.DefaultSpawnParent.Value : null;

    protected override void Awake() => CurrentBulletCount = StartBulletCount;

    /// <summary>One shot if the gun can: the gun's own list of the shot's bullets (valid until the next shot), else none.</summary>
    public List<Bullet>? Fire()
    {
        var settings = Settings;
        if (!CanFireByCooldown || currentBulletsCount <= 0 || settings == null) return null;
        OnBeforeFire();
        LastShotTime = Time.GameTime;
        CurrentBulletCount = currentBulletsCount - 1;
        lastSpawnedBullets.Clear();
        var pivot = FirePivot != null ? FirePivot : Transform;
        var r0 = pivot.LocalRotation;
        int perShot = settings.Data.BulletsPerShot;
        for (int i = 0; i < perShot; i++)
        {
            var kind = CurrentBullet;
            if (kind?.Prefab != null)
            {
                var bullet = kind.Prefab.Instantiate(pivot.Position, pivot.Rotation, BulletParent);
                bullet.SpeedMultiplier = BulletSpeedMultiplier;
                bullet.Owner = Owner;
                bullet.LaunchParent = EffectPivot;
                bullet.Data = kind.Data;
                bullet.Respawn();
                lastSpawnedBullets.Add(bullet);
            }
            float r1 = Rng.Value, r2 = Rng.Value;
            float max = settings.Data.MaxAngleOffsetPerShot;
            pivot.LocalRotation = r0 * Quat.Euler(max * r1, max * r2, 0f);
        }
        pivot.LocalRotation = r0;
        if (settings.Data.InfiniteAmmo && currentBulletsCount <= 0) Reload();
        OnAfterFire();
        OnFired?.Invoke();
        return lastSpawnedBullets;
    }

    public void Reload()
    {
        reloadPending = false;
        var settings = Settings;
        if (settings == null) return;
        if (settings.Data.ReloadDuration == 0f)
        {
            CurrentBulletCount = MaxBulletCount;
            return;
        }
        // A timer checked every frame rather than a routine: guns reload all through a fight, and a routine per
        // reload is garbage. It keeps a routine's rules: not on an inactive gun, never done in the frame it began,
        // and a gun switched off mid-reload forgets it.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Reload couldn't be started because '{Name}' is inactive.");
            return;
        }
        IsReloading = true;
        OnReloadStarted.Raise();
        reloadPending = true;
        reloadDue = Time.GameTimeAsDouble + (Settings?.Data.ReloadDuration ?? 0f);
        reloadStartFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (!reloadPending || Time.FrameCount <= reloadStartFrame || Time.GameTimeAsDouble < reloadDue - 1e-6) return;
        reloadPending = false;
        CurrentBulletCount = MaxBulletCount;
        IsReloading = false;
        OnReloadFinished.Raise();
    }

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) reloadPending = false;
    }

    /// <summary>The next shot becomes possible exactly <paramref name="offset"/> seconds from now.</summary>
    public void SetNextFireTime(float offset)
    {
        float cooldown = Settings?.Data.Cooldown ?? 0f;
        LastShotTime = Time.GameTime + offset - cooldown;
    }

    protected virtual void OnBeforeFire() { }
    protected virtual void OnAfterFire() { }
}

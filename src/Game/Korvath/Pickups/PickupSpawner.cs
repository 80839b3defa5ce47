using System.Collections;
using DorivIriver.Core;
using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>Brings its pickups back a while after they were collected.</summary>
public class PickupSpawner : Behaviour
{
    public List<Pickup> SpawnedPickups = new();

    Action<Pickup>? itemOnPickUp;

    // Each collected pickup waits its delay here, as a routine's wait would: never done in the frame it began, and
    // forgotten when the spawner is switched off.
    struct Pending { public Pickup Pickup; public double Due; public int Frame; }
    readonly List<Pending> pending = new();

    protected override void Awake()
    {
        SpawnedPickups = new List<Pickup>(SceneObject.GetComponentsInChildren<Pickup>(false));
        itemOnPickUp ??= ItemOnPickUp;
        foreach (var pickup in SpawnedPickups) pickup.OnPickUp = itemOnPickUp;
    }

    void ItemOnPickUp(Pickup pickup)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{Name}' is inactive.");
            return;
        }
        pending.Add(new Pending { Pickup = pickup, Due = Time.GameTime + pickup.RespawnDelay, Frame = Time.FrameCount });
    }

    protected override void Update()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Frame == Time.FrameCount || Time.GameTime < p.Due - 1e-6) continue;
            pending.RemoveAt(i--);
            if (p.Pickup.Exists()) p.Pickup.Respawn();
        }
    }

    protected override void OnDisable() => pending.Clear();

    public void DeleteAll()
    {
        foreach (var pickup in SpawnedPickups)
            if (pickup.Exists()) Destroy(pickup.SceneObject);
        SpawnedPickups.Clear();
    }
}

/// <summary>Shows its indicator while any pickup of the group can be collected.</summary>
public class PickupGroup : Behaviour
{
    public List<Pickup> Pickups = new();
    public SceneObject? Indicator;
    public float updateRate = 0.2f;
    public float lastUpdateTime;

    /// <summary>What the editor fills in: every pickup below the group.</summary>
    public void CollectPickups() => Pickups = new List<Pickup>(SceneObject.GetComponentsInChildren<Pickup>(true));

    protected override void Awake()
    {
        if (Pickups.Count == 0) CollectPickups();
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now < lastUpdateTime + updateRate) return;
        lastUpdateTime = now;
        if (Indicator == null) return;
        bool any = false;
        // a pickup switched off by itself (as ammunition is for a gun that never runs dry) takes its marks with it
        foreach (var p in Pickups)
            if (p.Exists() && p.IsActive && p.SceneObject.ActiveInHierarchy) { any = true; break; }
        Indicator.SetActive(any);
    }
}

/// <summary>Shows the ammunition the player collects as floating numbers.</summary>
public class UnitPlayerBulletPickupHUD : Behaviour
{
    /// <summary>One label per unit of ammunition instead of one per pickup.</summary>
    public bool HudForEveryBullet;
    public Template<HitPointLabel>? HitPrefab;
    public Transform? SpawnPivot;
    public UnitPlayerPickupTrigger? StickmanPickuper;
    public Color TextColor = Color.White;

    Action<BulletPickup>? onBulletPickup;

    protected override void OnEnable()
    {
        if (StickmanPickuper == null) return;
        onBulletPickup ??= OnBulletPickup;
        StickmanPickuper.OnBulletPickup -= onBulletPickup;
        StickmanPickuper.OnBulletPickup += onBulletPickup;
    }

    protected override void OnDisable()
    {
        if (StickmanPickuper != null && onBulletPickup != null) StickmanPickuper.OnBulletPickup -= onBulletPickup;
    }

    void OnBulletPickup(BulletPickup pickup)
    {
        if (HitPrefab == null) return;
        var at = SpawnPivot != null ? SpawnPivot.Position : Transform.Position;
        if (HudForEveryBullet)
            for (int i = 0; i < pickup.Amount; i++) HitPointLabel.Spawn(HitPrefab, at, 1, TextColor);
        else HitPointLabel.Spawn(HitPrefab, at, pickup.Amount, TextColor);
    }
}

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
        // each pickup waits at most once at a time: room for all of them before the first is collected
        pending.EnsureCapacity(SpawnedPickups.Count);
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

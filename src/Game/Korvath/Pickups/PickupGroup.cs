namespace DorivIriver.Korvath;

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

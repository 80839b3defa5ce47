using Core.Extensions;
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// The boss spawns its series of ground wedges around itself, each with its cumulative delay, and the phase ends once
/// every wedge has struck.
/// </summary>
public class BossVoidZonePhase : UnitAttackPhase
{
    public VoidZonesSettings? Settings;
    public Transform? SpawnPivot;

    public List<VoidZone> SpawnedZones { get; } = new();

    // Waits for the wedges on a timer rather than a routine: the boss casts them again and again in a fight.
    readonly FrameTimer zoneWaitTimer;
    // made with the component as the level loads, not at its first use in a fight
    public BossVoidZonePhase() => zoneWaitTimer = new FrameTimer(this, ZoneWaiting);

    HumanoidMonsterAnimation? bossAnim => BossModules.Anim(HostUnit);

    protected override void OnAttackBegin()
    {
        Clear();
        bossAnim?.ZoneAttack();
        var pivot = SpawnPivot != null ? SpawnPivot : Transform;
        pivot.SetLocalEulerZ(0f);
        var settings = Settings;
        if (settings?.ZonePrefab != null)
        {
            float globalDelay = 0f;
            foreach (var data in settings.Zones)
            {
                if (data == null) continue;
                var zone = settings.ZonePrefab.Instantiate(pivot);
                SpawnedZones.Add(zone);
                zone.AngleOffset = 0f;
                zone.Activate(data, globalDelay, null);
                globalDelay += data.Delay;
            }
        }
        zoneWaitTimer.Stop();
        if (zoneWaitTimer.CanStart()) ZoneWaiting();
    }

    protected override void OnAttackStop()
    {
        zoneWaitTimer.Stop();
        Clear();
    }

    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) zoneWaitTimer.Stop();
    }

    /// <summary>Checked at the end of each frame: once no wedge is left active, the phase is over.</summary>
    void ZoneWaiting()
    {
        if (AnyActive())
        {
            zoneWaitTimer.EndOfFrame();
            return;
        }
        StopAttack();
    }

    bool AnyActive()
    {
        foreach (var zone in SpawnedZones)
            if (zone.Exists() && zone.IsActive) return true;
        return false;
    }

    public void Clear()
    {
        foreach (var zone in SpawnedZones)
        {
            if (!zone.Exists()) continue;
            zone.Abort();
            Destroy(zone.SceneObject);
        }
        SpawnedZones.Clear();
    }
}

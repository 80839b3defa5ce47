using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>The player's target finder: it picks only enemies on screen, and marks the monster it targets.</summary>
public class UnitPlayerTargetFinder : UnitTargetFinder
{
    public bool TargetOnlyVisible = true;

    Camera? mainCam;
    readonly Predicate<Unit> offScreen;

    // every monster of a road's crowd is a candidate for the player
    const int CrowdCapacity = 256;

    public UnitPlayerTargetFinder()
    {
        offScreen = u => !OnScreen(mainCam!, u.Transform.Position);
        ReserveCandidates(CrowdCapacity);
    }

    protected override void OnCreate() => mainCam = Camera.Main;

    public override void UpdateTargetUnit(bool force)
    {
        base.UpdateTargetUnit(force);
        if (PreviousTargetUnit is UnitMonster previous && previous.Exists())
            previous.GetObserver<UnitMonsterTargetable>()?.SetAsPlayerTarget(false);
        if (CurrentTargetUnit is UnitMonster current && current.Exists())
            current.GetObserver<UnitMonsterTargetable>()?.SetAsPlayerTarget(true);
    }

    public override IEnumerable<Unit> GetClosestAliveEnemies()
    {
        var sorted = base.GetClosestAliveEnemies();
        if (!TargetOnlyVisible) return sorted;
        // The camera of a finished level scene may be gone; the next one is taken.
        if (!mainCam.Exists()) mainCam = Camera.Main;
        if (mainCam == null || sorted is not List<Unit> list) return sorted;
        list.RemoveAll(offScreen);
        return list;
    }

    static bool OnScreen(Camera cam, Vector3 position)
    {
        var v = cam.WorldToViewportPoint(position);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f;
    }
}

using DorivIriver.Core;
using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>
/// A unit's current target: the nearest living enemy in range (the target unit) and the part of it to aim at.
/// The aiming order of the parts is fixed when a unit is chosen, so the aim walks along it as parts break.
/// </summary>
public class UnitTargetFinder : ActorObserver<Unit>
{
    /// <summary>Farthest a target unit may be, measured in 3D.</summary>
    public float Range = 20f;

    public Unit? CurrentTargetUnit { get; protected set; }
    public Unit? PreviousTargetUnit { get; protected set; }
    public Damagable? CurrentTarget { get; protected set; }

    /// <summary>The target unit's living parts in aiming order.</summary>
    public List<Damagable> SortedParts { get; } = new(PartsCapacity);

    // Reused every frame: the search runs for every shooter, every frame. Sized as the unit is built, so its first
    // target in a fight grows nothing.
    const int UnitsCapacity = 32, PartsCapacity = 32;
    readonly List<Unit> candidates = new(UnitsCapacity);
    readonly List<float> candidateDistances = new(UnitsCapacity);
    readonly List<Damagable> byHeight = new(PartsCapacity);
    readonly List<float> partKeys = new(PartsCapacity);

    protected override void Update()
    {
        UpdateTargetUnit(false);
        UpdateTargetPart();
    }

    public void RefreshTarget()
    {
        UpdateTargetUnit(false);
        UpdateTargetPart();
    }

    public void ForceRefreshTarget()
    {
        UpdateTargetUnit(true);
        UpdateTargetPart();
    }

    public virtual void UpdateTargetUnit(bool force)
    {
        var own = Actor;
        if (own == null) return;
        float rangeSq = Range * Range;
        if (!force && CurrentTargetUnit.Exists() && CurrentTargetUnit!.IsAlive
            && Vector3.DistanceSquared(CurrentTargetUnit.Transform.Position, own.Transform.Position) <= rangeSq)
            return;

        if (CurrentTarget != null) PreviousTargetUnit = CurrentTargetUnit;

        Unit? found = null;
        var enemies = GetClosestAliveEnemies();
        // The finder's own list is walked by index: no enumerator box every frame.
        if (enemies is List<Unit> list)
        {
            for (int i = 0; i < list.Count && found == null; i++)
                if (IsChoosable(list[i], own, rangeSq)) found = list[i];
        }
        else
        {
            foreach (var unit in enemies)
                if (IsChoosable(unit, own, rangeSq)) { found = unit; break; }
        }
        CurrentTargetUnit = found;
        if (found != null)
        {
            FormTargetList();
            CurrentTarget = SortedParts.Count > 0 ? SortedParts[0] : null;
        }
    }

    /// <summary>Living enemies, nearest first; equal distances keep the order of respawn.</summary>
    public virtual IEnumerable<Unit> GetClosestAliveEnemies()
    {
        candidates.Clear();
        candidateDistances.Clear();
        var own = Actor;
        if (own == null) return candidates;
        var ownPos = own.Transform.Position;
        foreach (var unit in Unit.GlobalUnits)
        {
            if (!unit.Exists() || unit == own || unit.Owner.Team == own.Owner.Team) continue;
            float d = Vector3.DistanceSquared(unit.Transform.Position, ownPos);
            // Stable insertion: a unit goes after every one at the same distance.
            int i = candidates.Count;
            while (i > 0 && candidateDistances[i - 1] > d) i--;
            candidates.Insert(i, unit);
            candidateDistances.Insert(i, d);
        }
        return candidates;
    }

    /// <summary>Aim at the unit's current part; drops the parts that have broken since the unit was chosen.</summary>
    public void UpdateTargetPart()
    {
        CurrentTarget = null;
        if (!CurrentTargetUnit.Exists() || !CurrentTargetUnit!.IsAlive) return;
        SortedParts.RemoveAll(p => !p.Exists() || !p.Alive);
        CurrentTarget = SortedParts.Count > 0 ? SortedParts[0] : null;
    }

    /// <summary>
    /// The living parts ordered from the lowest one outward: first by height to find the lowest, then by distance
    /// from the lowest part's aim point. Both sorts are stable.
    /// </summary>
    protected void FormTargetList()
    {
        SortedParts.Clear();
        var targetable = CurrentTargetUnit?.GetObserver<UnitTargetable>();
        if (targetable == null) return;

        byHeight.Clear();
        partKeys.Clear();
        foreach (var part in targetable.Damagables)
        {
            if (!part.Exists() || !part.Alive) continue;
            float y = part.Transform.Position.Y;
            int i = byHeight.Count;
            while (i > 0 && partKeys[i - 1] > y) i--;
            byHeight.Insert(i, part);
            partKeys.Insert(i, y);
        }
        if (byHeight.Count == 0) return;

        var lowest = byHeight[0].Position;
        partKeys.Clear();
        foreach (var part in byHeight)
        {
            float d = Vector3.DistanceSquared(part.Transform.Position, lowest);
            int i = SortedParts.Count;
            while (i > 0 && partKeys[i - 1] > d) i--;
            SortedParts.Insert(i, part);
            partKeys.Insert(i, d);
        }
    }

    static bool IsChoosable(Unit unit, Unit own, float rangeSq)
        => Vector3.DistanceSquared(unit.Transform.Position, own.Transform.Position) <= rangeSq && HasAlivePart(unit);

    static bool HasAlivePart(Unit unit)
    {
        var targetable = unit.GetObserver<UnitTargetable>();
        if (targetable == null) return false;
        foreach (var part in targetable.Damagables)
            if (part.Exists() && part.Alive) return true;
        return false;
    }
}

/// <summary>The player's target finder: it picks only enemies on screen, and marks the monster it targets.</summary>
public class UnitPlayerTargetFinder : UnitTargetFinder
{
    public bool TargetOnlyVisible = true;

    Camera? mainCam;
    readonly Predicate<Unit> offScreen;

    public UnitPlayerTargetFinder() => offScreen = u => !OnScreen(mainCam!, u.Transform.Position);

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

/// <summary>A monster as a target; knows whether the player is aiming at it.</summary>
public class UnitMonsterTargetable : UnitTargetable
{
    public bool IsPlayerTarget { get; private set; }

    public void SetAsPlayerTarget(bool isOn)
    {
        IsPlayerTarget = isOn;
        var marker = Actor?.GetObserver<UnitMonsterTargetMarker>()?.Marker;
        if (marker.Exists()) marker!.SetActive(isOn);
    }

    protected override void OnDead() => SetAsPlayerTarget(false);
}

/// <summary>The marker shown above a monster while the player targets it.</summary>
public class UnitMonsterTargetMarker : ActorObserver<UnitMonster>
{
    public SceneObject? Marker;

    protected override void OnCreate()
    {
        if (Marker.Exists()) Marker!.SetActive(false);
    }

    public void SetEnabled(bool isOn)
    {
        if (Marker.Exists()) Marker!.SetActive(isOn);
    }
}

/// <summary>
/// Turns a pivot of a unit horizontally toward its target unit, or toward a point given by an attack phase,
/// and reports the angle still to go.
/// </summary>
public class UnitLookAtTarget : ActorObserver<Unit>
{
    public Transform? RotatePivot;
    /// <summary>Degrees per second while following the target unit.</summary>
    public float RotationSpeed;

    public bool IsFollowingUnitTarget { get; private set; } = true;
    public float CurrentRotationSpeed { get; private set; }
    public Vector3 CurrentRotationTarget { get; private set; }
    /// <summary>Signed degrees from the pivot's forward to the point, about the world up.</summary>
    public float CurrentDelta { get; private set; }

    UnitTargetFinder? targetFinder => Actor?.GetObserver<UnitTargetFinder>();

    Transform pivot => RotatePivot.Exists() ? RotatePivot! : Actor != null ? Actor.Transform : Transform;

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        if (IsFollowingUnitTarget)
        {
            var target = targetFinder?.CurrentTargetUnit;
            if (!target.Exists()) return;
            CurrentRotationSpeed = RotationSpeed;
            CurrentRotationTarget = target!.Transform.Position;
        }
        RotateTowards(Time.DeltaTime);
    }

    public void FollowCustomTarget(Vector3 target, float rotationSpeed)
    {
        IsFollowingUnitTarget = false;
        CurrentRotationTarget = target;
        CurrentRotationSpeed = rotationSpeed;
        CurrentDelta = CalcAngle();
    }

    public void FollowUnitTarget()
    {
        IsFollowingUnitTarget = true;
        CurrentDelta = CalcAngle();
    }

    /// <summary>Turns the pivot toward the point by at most this frame's share of the speed.</summary>
    public void RotateTowards(float timeDelta)
    {
        var p = pivot;
        var d = FlatDirection(p);
        var forward = Vec.RotateTowards(p.Forward, d, CurrentRotationSpeed * MathF.PI / 180f * timeDelta, 0f);
        if (forward.LengthSquared() > 1e-12f) p.Rotation = Quat.LookRotation(forward, Vec.Up);
        CurrentDelta = CalcAngle();
    }

    float CalcAngle()
    {
        var p = pivot;
        return Vec.SignedAngle(p.Forward, FlatDirection(p), Vec.Up);
    }

    Vector3 FlatDirection(Transform p)
    {
        var d = (CurrentRotationTarget - p.Position).Normalized();
        d.Y = 0f;
        return d;
    }
}

/// <summary>The boss's look-at: it turns at the boss record's speed.</summary>
public class UnitMonsterLookAtTarget : UnitLookAtTarget
{
    UnitBossData? bossData => Actor?.GetObserver<UnitMonsterDataHolder>()?.Data;

    protected override void OnRespawn()
    {
        var data = bossData;
        if (data != null) RotationSpeed = data.RotationSpeed;
    }
}

using DorivIriver.Core;

namespace DorivIriver.Korvath;

// Stand-ins for the targeting and turret-zone marker observers, kept small and to the same names, so the
// weapons and monsters build before the player's side lands. Delete this file when it does.

/// <summary>A unit's current target unit (nearest living enemy within range) and the part of it to aim at.</summary>
public class UnitTargetFinder : ActorObserver<Unit>
{
    public float Range = 20f;

    public Unit? CurrentTargetUnit { get; protected set; }
    public Unit? PreviousTargetUnit { get; protected set; }
    public Damagable? CurrentTarget { get; protected set; }
    public List<Damagable> SortedParts { get; } = new();

    readonly List<Unit> candidates = new();
    readonly List<float> candidateDistances = new();
    readonly List<Damagable> byHeight = new();

    protected override void Update()
    {
        UpdateTargetUnit(false);
        UpdateTargetPart();
    }

    public void RefreshTarget() { UpdateTargetUnit(false); UpdateTargetPart(); }
    public void ForceRefreshTarget() { UpdateTargetUnit(true); UpdateTargetPart(); }

    Vector3 OwnPosition => Actor != null ? Actor.Transform.Position : Transform.Position;

    public virtual void UpdateTargetUnit(bool force)
    {
        var own = OwnPosition;
        float range2 = Range * Range;
        var current = CurrentTargetUnit;
        if (!force && current.Exists() && current!.IsAlive && Vector3.DistanceSquared(current.Transform.Position, own) <= range2) return;
        if (CurrentTarget.Exists()) PreviousTargetUnit = CurrentTargetUnit;
        CurrentTargetUnit = null;
        var found = GetClosestAliveEnemies();
        // The list of this finder is walked without an enumerator box.
        var list = found as List<Unit> ?? new List<Unit>(found);
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            if (Vector3.DistanceSquared(unit.Transform.Position, own) > range2) break;
            var targetable = unit.GetObserver<UnitTargetable>();
            if (targetable == null || !HasAlivePart(targetable)) continue;
            CurrentTargetUnit = unit;
            break;
        }
        if (CurrentTargetUnit != null)
        {
            FormTargetList();
            CurrentTarget = SortedParts.Count > 0 ? SortedParts[0] : null;
        }
    }

    static bool HasAlivePart(UnitTargetable targetable)
    {
        foreach (var d in targetable.Damagables) if (d.Exists() && d.Alive) return true;
        return false;
    }

    /// <summary>Living enemies, nearest first; equal distances keep the respawn order. The list is reused.</summary>
    public virtual IEnumerable<Unit> GetClosestAliveEnemies()
    {
        candidates.Clear();
        candidateDistances.Clear();
        var self = Actor;
        var own = OwnPosition;
        var team = self != null ? self.Owner.Team : Team.Monsters;
        var all = Unit.GlobalUnits;
        for (int i = 0; i < all.Count; i++)
        {
            var u = all[i];
            if (!u.Exists() || u == self || u.Owner.Team == team) continue;
            float d = Vector3.DistanceSquared(u.Transform.Position, own);
            int at = candidates.Count;
            while (at > 0 && candidateDistances[at - 1] > d) at--;
            candidates.Insert(at, u);
            candidateDistances.Insert(at, d);
        }
        return candidates;
    }

    void FormTargetList()
    {
        SortedParts.Clear();
        byHeight.Clear();
        var targetable = CurrentTargetUnit?.GetObserver<UnitTargetable>();
        if (targetable == null) return;
        foreach (var d in targetable.Damagables)
        {
            if (!d.Exists() || !d.Alive) continue;
            int at = byHeight.Count;
            while (at > 0 && byHeight[at - 1].Transform.Position.Y > d.Transform.Position.Y) at--;
            byHeight.Insert(at, d);
        }
        if (byHeight.Count == 0) return;
        var lowest = byHeight[0].Position;
        foreach (var d in byHeight)
        {
            float dist = Vector3.DistanceSquared(d.Transform.Position, lowest);
            int at = SortedParts.Count;
            while (at > 0 && Vector3.DistanceSquared(SortedParts[at - 1].Transform.Position, lowest) > dist) at--;
            SortedParts.Insert(at, d);
        }
    }

    public void UpdateTargetPart()
    {
        CurrentTarget = null;
        var unit = CurrentTargetUnit;
        if (!unit.Exists() || !unit!.IsAlive) return;
        SortedParts.RemoveAll(p => !p.Exists() || !p.Alive);
        CurrentTarget = SortedParts.Count > 0 ? SortedParts[0] : null;
    }
}

/// <summary>Turns a pivot horizontally toward the target unit or a custom point and reports the angle left.</summary>
public class UnitLookAtTarget : ActorObserver<Unit>
{
    public Transform? RotatePivot;
    public float RotationSpeed;

    public bool IsFollowingUnitTarget { get; private set; } = true;
    public float CurrentRotationSpeed { get; private set; }
    public Vector3 CurrentRotationTarget { get; private set; }
    public float CurrentDelta { get; private set; }

    Transform Pivot => RotatePivot != null ? RotatePivot : (Actor != null ? Actor.Transform : Transform);

    protected override void Update()
    {
        var unit = Actor;
        if (unit == null || !unit.IsAlive) return;
        if (IsFollowingUnitTarget)
        {
            var target = unit.GetObserver<UnitTargetFinder>()?.CurrentTargetUnit;
            if (!target.Exists()) return;
            CurrentRotationSpeed = RotationSpeed;
            CurrentRotationTarget = target!.Transform.Position;
        }
        RotateTowards(Time.DeltaTime);
    }

    public void RotateTowards(float timeDelta)
    {
        var pivot = Pivot;
        var d = FlatDirection(pivot);
        if (d.LengthSquared() > 1e-12f)
        {
            var forward = Vec.RotateTowards(pivot.Forward, d, CurrentRotationSpeed * MathF.PI / 180f * timeDelta, 0f);
            if (forward.LengthSquared() > 1e-12f) pivot.Rotation = Quat.LookRotation(forward, Vec.Up);
        }
        CalcAngle();
    }

    public void FollowCustomTarget(Vector3 target, float rotationSpeed)
    {
        IsFollowingUnitTarget = false;
        CurrentRotationTarget = target;
        CurrentRotationSpeed = rotationSpeed;
        CalcAngle();
    }

    public void FollowUnitTarget()
    {
        IsFollowingUnitTarget = true;
        CalcAngle();
    }

    Vector3 FlatDirection(Transform pivot)
    {
        var d = CurrentRotationTarget - pivot.Position;
        if (d.LengthSquared() > 1e-12f) d = Vector3.Normalize(d);
        d.Y = 0f;
        return d;
    }

    void CalcAngle()
    {
        var pivot = Pivot;
        CurrentDelta = Vec.SignedAngle(pivot.Forward, FlatDirection(pivot), Vec.Up);
    }
}

/// <summary>Lets a turret's zone recognise the player.</summary>
public class UnitPlayerTurretTrigger : ActorObserver<UnitPlayer>
{
}

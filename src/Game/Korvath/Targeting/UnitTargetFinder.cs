using DorivIriver.Core;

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

    /// <summary>How far the target unit stands from this one, in 3D; 0 with no target.</summary>
    public float DistanceToTarget
    {
        get
        {
            var target = CurrentTargetUnit;
            var unit = Actor;
            if (!target.Exists() || unit == null) return 0f;
            return Vector3.Distance(unit.Transform.Position, target!.Transform.Position);
        }
    }

    // Reused every frame: the search runs for every shooter, every frame. Sized as the unit is built, so its first
    // target in a fight grows nothing.
    const int UnitsCapacity = 32, PartsCapacity = 32;
    readonly List<Unit> candidates = new(UnitsCapacity);
    readonly List<float> candidateDistances = new(UnitsCapacity);
    readonly List<Damagable> byHeight = new(PartsCapacity);
    readonly List<float> partKeys = new(PartsCapacity);

    /// <summary>Room for this many candidate units, for a finder that looks over a whole crowd.</summary>
    protected void ReserveCandidates(int count)
    {
        candidates.EnsureCapacity(count);
        candidateDistances.EnsureCapacity(count);
    }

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
        // by hand: RemoveAll's predicate would be made at the first broken part in a fight
        int kept = 0;
        for (int i = 0; i < SortedParts.Count; i++)
            if (SortedParts[i].Exists() && SortedParts[i].Alive) SortedParts[kept++] = SortedParts[i];
        SortedParts.RemoveRange(kept, SortedParts.Count - kept);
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

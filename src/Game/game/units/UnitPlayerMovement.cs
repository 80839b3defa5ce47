using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>The player's place on the current stage's move zone.</summary>
public class UnitPlayerMovement : ActorObserver<UnitPlayer>
{
    /// <summary>Position along the current move zone, in the zone's own progress units.</summary>
    public float PathProgress;

    public bool IsMoving { get; private set; }

    /// <summary>The move zone of the current stage.</summary>
    public MoveZone? MoveZone => SignalBus.CurrentStage.Value?.MoveZone;

    /// <summary>Places the player and takes its progress on the current zone from there.</summary>
    public virtual void Teleport(Vector3 position, Quaternion rotation)
    {
        var zone = MoveZone;
        if (zone != null) PathProgress = zone.GetProgressByPosition(position);
        var body = Actor != null ? Actor.Transform : Transform;
        body.Position = position;
        body.Rotation = rotation;
    }

    public virtual void Stop() => IsMoving = false;
}

/// <summary>Lets a stage's wake-up zone recognise the player.</summary>
public class UnitPlayerWakeUpTrigger : ActorObserver<UnitPlayer>
{
    /// <summary>Whether the zone may count as woken: only a living player wakes it.</summary>
    public virtual bool OnTrigger(WakeUpZone zone) => Actor != null && Actor.IsAlive;
}

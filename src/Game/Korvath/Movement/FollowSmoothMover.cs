namespace DorivIriver.Korvath;

/// <summary>
/// Flies a host transform to a target transform, by constant acceleration up to a speed limit or by exponential
/// approach, and reports the arrival once. Embedded in a component, which calls <see cref="Update"/> every frame.
/// </summary>
[Serializable]
public class FollowSmoothMover
{
    /// <summary>How the mover closes in: constant acceleration up to a speed limit, or exponential approach.</summary>
    public enum SmoothType
    {
        Acceleration = 0,
        Lerp = 1,
    }

    public bool IsMoving;
    public Transform? Host;
    public Transform? Target;
    public Action? OnFinish;
    /// <summary>False: <see cref="Follow"/> moves nothing and reports the arrival at once.</summary>
    public bool Enabled = true;
    public float CurrentSpeed;
    public SmoothType Smooth = SmoothType.Acceleration;
    /// <summary>Units per second squared.</summary>
    public float Acceleration = 50f;
    public float MaxSpeed = 200f;
    /// <summary>Fraction of the remaining way per second, approach mode.</summary>
    public float LerpSpeed = 10f;
    public float ReachDist = 0.25f;

    public void Follow(Transform host, Transform target, Action? onFinish)
    {
        if (!Enabled)
        {
            onFinish?.Invoke();
            return;
        }
        Host = host;
        Target = target;
        OnFinish = onFinish;
        CurrentSpeed = 0f;
        IsMoving = true;
    }

    /// <summary>One step of the flight. A target that is gone pauses the flight.</summary>
    public void Update(float timeDelta)
    {
        if (!IsMoving || !Target.Exists() || !Host.Exists()) return;
        var from = Host.Position;
        var to = Target.Position;
        if (Vector3.DistanceSquared(from, to) <= ReachDist * ReachDist)
        {
            // Cleared before the call, so a handler may start the next flight.
            IsMoving = false;
            OnFinish?.Invoke();
            return;
        }
        switch (Smooth)
        {
            case SmoothType.Lerp:
                Host.Position = Vector3.Lerp(from, to, Mathf.Clamp01(LerpSpeed * timeDelta));
                break;
            default:
                CurrentSpeed = Math.Clamp(CurrentSpeed + Acceleration * timeDelta, 0f, MathF.Max(0f, MaxSpeed));
                Host.Position = Vec.MoveTowards(from, to, CurrentSpeed * timeDelta);
                break;
        }
    }

    /// <summary>Ends the flight without reporting an arrival.</summary>
    public void Stop() => IsMoving = false;
}

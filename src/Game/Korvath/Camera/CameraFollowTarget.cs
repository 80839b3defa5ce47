namespace DorivIriver.Korvath;

/// <summary>A point the camera follows, with a guess of where it is heading.</summary>
public abstract class CameraFollowTarget : Behaviour
{
    public abstract Vector3 Position { get; }

    /// <summary>The expected displacement over the next <paramref name="duration"/> seconds.</summary>
    public abstract Vector3 PredictionOffset(float duration);
}

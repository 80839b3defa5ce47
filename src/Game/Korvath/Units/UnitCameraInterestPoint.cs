using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A point of a unit worth the camera's attention.</summary>
public class UnitCameraInterestPoint : ActorObserver<Unit>
{
    public bool InfiniteRadius = true;
    public float Radius = 10f;

    public Vector3 Position => Transform.Position;
}

using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>Keeps its object above a target and turned toward the camera (bars and labels over units).</summary>
public class FollowBillboard : Behaviour
{
    public Transform? Target;
    /// <summary>World-space offset from the target.</summary>
    public Vector3 Offset;
    public Camera? Cam;

    protected override void Awake()
    {
        if (!Cam.Exists()) Cam = Camera.Main;
    }

    protected override void LateUpdate()
    {
        // A billboard made before the camera (built earlier in the same scene) takes it once it is there.
        if (!Cam.Exists()) Cam = Camera.Main;
        if (!Target.Exists() || !Cam.Exists()) return;
        Transform.Position = Target.Position + Offset;
        Transform.LookAt(Cam.Transform.Position, Vec.Up);
    }
}

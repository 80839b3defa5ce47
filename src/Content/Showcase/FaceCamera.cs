using Engine.Rendering;

namespace Content.Showcase;

/// <summary>Keeps its object's forward axis pointing at the main camera.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var d = cam.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(d, Vec.Up);
    }
}

namespace DorivIriver.Core;

/// <summary>The object's world placement, for wiring in designer events.</summary>
public class GlobalTransform : Behaviour
{
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 Rotation { get => Transform.EulerAngles; set => Transform.EulerAngles = value; }
}

/// <summary>Spins about its own up axis, 1.5 degrees every physics step.</summary>
public class Rotator : Behaviour
{
    protected override void FixedUpdate() => Transform.Rotate(Vector3.UnitY, 1.5f, Space.Self);
}

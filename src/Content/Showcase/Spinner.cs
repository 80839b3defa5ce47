namespace Content.Showcase;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond;
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, Space.World);
}

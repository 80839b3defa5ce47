namespace Content.Showcase;

/// <summary>Walks a figure of eight around a centre, facing where it goes.</summary>
public sealed class FigureEight : Behaviour
{
    public Vector3 Centre;
    public float Size = 3.5f;
    public float Speed = 0.6f;
    protected override void Update()
    {
        float t = Time.GameTime * Speed;
        var p = Centre + new Vector3(MathF.Sin(t) * Size, 0, MathF.Sin(t * 2f) * Size * 0.5f);
        var d = p - Transform.Position;
        Transform.Position = p;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = Quat.LookRotation(new Vector3(d.X, 0, d.Z), Vec.Up);
    }
}

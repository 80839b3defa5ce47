namespace Content.Showcase;

/// <summary>Bobs and turns a list of objects: one behaviour for all of them keeps the update cost flat.</summary>
public sealed class StressMover : Behaviour
{
    public List<Transform> Moving = new();
    float[]? baseY;
    protected override void Update()
    {
        baseY ??= Moving.Select(t => t.Position.Y).ToArray();
        float now = Time.GameTime;
        for (int i = 0; i < Moving.Count; i++)
        {
            var t = Moving[i];
            var p = t.Position;
            p.Y = baseY[i] + 0.6f + MathF.Sin(now * 2f + i) * 0.6f;
            t.Position = p;
            t.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0), Space.World);
        }
    }
}

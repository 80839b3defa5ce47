namespace Engine.Rendering;

/// <summary>
/// A strip left behind a moving object. Points older than <see cref="Time"/> seconds drop off the tail;
/// while not emitting the trail stops growing and the drawn part fades away on its own.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal struct Point { public Vector3 Position; public float Born; }
    // room for a fast runner's streak from the start: laying it in a fight grows nothing
    readonly List<Point> points = new(64);

    public bool Emitting { get; set; } = true;
    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 1f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>A new point is laid once the head moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public int PositionCount => points.Count;
    public Vector3 GetPosition(int i) => points[i].Position;
    /// <summary>0 at the head (newest), 1 when the point is about to drop.</summary>
    public float GetAge01(int i, float now) => Time <= 0 ? 1f : Mathf.Clamp01((now - points[i].Born) / Time);

    /// <summary>Removes every point at once.</summary>
    public void Clear() => points.Clear();

    internal void Simulate(float now)
    {
        int drop = 0;
        while (drop < points.Count && now - points[drop].Born >= Time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!Emitting) return;
        var p = Transform.Position;
        float min = MinVertexDistance;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, p) >= min * min)
            points.Add(new Point { Position = p, Born = now });
    }

    /// <summary>Where the strip ends at the head: the object itself while emitting (it joins the last laid point).</summary>
    public bool HasHead => Emitting && points.Count > 0;

    public override Bounds Bounds
    {
        get
        {
            if (points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(points[0].Position, Vector3.Zero);
            foreach (var pt in points) b.Encapsulate(pt.Position);
            b.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f);
            return b;
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Trails, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Trails, this);
}

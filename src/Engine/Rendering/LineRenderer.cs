namespace Engine.Rendering;

/// <summary>A camera-facing strip through a list of points, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = Array.Empty<Vector3>();
    int count;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Points are world positions; false: in this object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line has 0 points or more.");
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        positions[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        return positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public int GetPositions(Span<Vector3> dest)
    {
        int n = Math.Min(dest.Length, count);
        positions.AsSpan(0, n).CopyTo(dest);
        return n;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int i) => UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Lines, this);
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Host).Lines.Remove(this);
}

/// <summary>
/// A strip left behind a moving object. Points older than <see cref="Time"/> seconds drop off the tail;
/// while not emitting the trail stops growing and the drawn part fades away on its own.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal struct Point { public Vector3 Position; public float Born; }
    readonly List<Point> points = new();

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
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Host).Trails.Remove(this);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world, in its object's XY plane; the renderer keeps it readable from either side.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units (before the transform's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Drawn over the scene (labels that must never hide behind geometry).</summary>
    public bool AlwaysOnTop { get; set; }

    public override Bounds Bounds
    {
        get
        {
            int lines = 1, longest = 0, cur = 0;
            foreach (char ch in Text) { if (ch == '\n') { lines++; cur = 0; } else longest = Math.Max(longest, ++cur); }
            var s = Transform.LossyScale;
            float w = longest * CharacterSize * 0.6f * MathF.Abs(s.X), h = lines * CharacterSize * MathF.Abs(s.Y);
            float r = MathF.Max(w, h);
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Texts, this);
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Host).Texts.Remove(this);
}

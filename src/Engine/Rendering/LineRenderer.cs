/*
 * Stores the points, widths and colours of a line and works out its world bounds, while enabling
 * and disabling put it in and out of the render world's line list. The point array can be longer
 * than the line: the first count entries are its points, the rest is spare room.
 */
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
            // Growth at least doubles the array, so adding points one by one rarely reallocates: 4
            // slots asked for 5 become 8. Shrinking keeps the array.
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            // Slots past the old count may hold points from before a shrink; zeroing keeps them
            // from reappearing.
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        // The unsigned cast turns a negative index into a huge one, so one test covers both ends.
        // It tests count because spare slots would pass an array length check.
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
        // Sets the length first, which makes room for the copy.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public int GetPositions(Span<Vector3> dest)
    {
        // A short destination receives the first points that fit, and the return value says how
        // many.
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
            // Pads every axis by half the widest end, because the strip turns with the camera:
            // width 0.2 adds 0.1 on each side.
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Lines, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Lines, this);
}

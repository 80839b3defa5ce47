namespace Engine.Splines;

/// <summary>
/// A chain of cubic Bezier segments, its control points kept in the object's local space. Points run
/// anchor, handle, handle, anchor, handle, handle, anchor …: an open spline of n segments has 3n + 1 points;
/// a loop has 3n and its last segment closes on the first anchor.
/// <para>
/// The parameter t runs from 0 at the start to 1 at the end in proportion to the distance travelled along
/// the curve, so t × <see cref="Length"/> is the distance from the start. All positions and directions
/// taken and returned are in world space. The arc-length table behind this is rebuilt when the points
/// change or the object (or a parent) moves.
/// </para>
/// </summary>
public sealed class BezierSpline : Behaviour
{
    /// <summary>Chords per segment in the arc-length table.</summary>
    const int SamplesPerSegment = 64;

    readonly List<Vector3> points = new();
    bool loop;
    int pointsVersion;

    int cachedPointsVersion = -1, cachedTransformVersion = int.MinValue;
    Vector3[] world = [];
    Vector3[] samples = [];        // world points at raw parameter k / SamplesPerSegment
    float[] cumulative = [];       // distance from the start to each sample
    float length;
    int segments;

    public bool Loop => loop;
    public int ControlPointCount => points.Count;
    public int SegmentCount => CountSegments(points.Count, loop);

    /// <summary>Arc length in world units.</summary>
    public float Length { get { Refresh(); return length; } }

    static int CountSegments(int count, bool loop) => loop ? (count >= 3 ? count / 3 : 0) : (count >= 4 ? (count - 1) / 3 : 0);

    // ---------------------------------------------------------------- control points

    /// <summary>A control point in local space.</summary>
    public Vector3 GetControlPoint(int index) => points[index];

    public Vector3 GetWorldControlPoint(int index) => Transform.TransformPoint(points[index]);

    /// <summary>Moves one control point (local space).</summary>
    public void SetControlPoint(int index, Vector3 localPosition)
    {
        if ((uint)index >= (uint)points.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"spline '{Name}' has {points.Count} control points");
        CheckFinite(localPosition, index);
        points[index] = localPosition;
        pointsVersion++;
    }

    /// <summary>Replaces every control point (local space): 3n + 1 of them for an open spline, 3n for a loop.</summary>
    public void SetControlPoints(IReadOnlyList<Vector3> localPoints, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        int n = localPoints.Count;
        bool valid = loop ? n >= 3 && n % 3 == 0 : n >= 4 && (n - 1) % 3 == 0;
        if (!valid)
            throw new ArgumentException(loop
                ? $"a looped spline needs a multiple of 3 control points (at least 3), got {n}"
                : $"an open spline needs 3n + 1 control points (4, 7, 10, …), got {n}", nameof(localPoints));
        for (int i = 0; i < n; i++) CheckFinite(localPoints[i], i);
        points.Clear();
        for (int i = 0; i < n; i++) points.Add(localPoints[i]);
        this.loop = loop;
        pointsVersion++;
    }

    /// <summary>Makes the spline a smooth curve through the given points (a road from a level file, say).</summary>
    public void SetPointsThrough(IReadOnlyList<Vector3> throughPoints, bool loop = false, Space space = Space.Self)
    {
        ArgumentNullException.ThrowIfNull(throughPoints);
        IReadOnlyList<Vector3> local = throughPoints;
        if (space == Space.World)
        {
            var converted = new Vector3[throughPoints.Count];
            for (int i = 0; i < converted.Length; i++) converted[i] = Transform.InverseTransformPoint(throughPoints[i]);
            local = converted;
        }
        SetControlPoints(ControlPointsThrough(local, loop), loop);
    }

    /// <summary>
    /// Control points of a smooth spline through the given points: at each point the curve runs parallel to the
    /// line from its previous to its next point, and each handle is a third of its segment long, so unevenly
    /// spaced points give no loops or overshoots.
    /// </summary>
    public static List<Vector3> ControlPointsThrough(IReadOnlyList<Vector3> throughPoints, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(throughPoints);
        int n = throughPoints.Count;
        if (n < 2 || (loop && n < 3))
            throw new ArgumentException($"a spline through points needs at least {(loop ? 3 : 2)} points, got {n}", nameof(throughPoints));
        for (int i = 0; i < n; i++) CheckFinite(throughPoints[i], i);

        Vector3 P(int i) => loop ? throughPoints[((i % n) + n) % n] : throughPoints[Math.Clamp(i, 0, n - 1)];
        Vector3 Direction(int i)
        {
            var d = P(i + 1) - P(i - 1);
            float len = d.Length();
            return len > 1e-6f ? d / len : Vector3.Zero;
        }

        int segs = loop ? n : n - 1;
        var result = new List<Vector3>(segs * 3 + 1);
        for (int i = 0; i < segs; i++)
        {
            var a = P(i);
            var b = P(i + 1);
            float handle = Vector3.Distance(a, b) / 3f;
            result.Add(a);
            result.Add(a + Direction(i) * handle);
            result.Add(b - Direction(i + 1) * handle);
        }
        if (!loop) result.Add(P(n - 1));
        return result;
    }

    static void CheckFinite(Vector3 v, int index)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"control point {index} is not a finite position: {v}");
    }

    // ---------------------------------------------------------------- queries (world space)

    /// <summary>The point at t (0 … 1; a loop wraps t, an open spline clamps it).</summary>
    public Vector3 GetPoint(float t)
    {
        Refresh();
        if (segments == 0) return EmptyPoint();
        return PointAtRaw(RawAtDistance(WrapT(t) * length));
    }

    /// <summary>The derivative of the point by t: along the curve, as long as <see cref="Length"/>.</summary>
    public Vector3 GetTangent(float t) => GetDirection(t) * Length;

    /// <summary>The unit direction of travel at t (toward growing t).</summary>
    public Vector3 GetDirection(float t)
    {
        Refresh();
        if (segments == 0) return Vec.Forward;
        return DirectionAtRaw(RawAtDistance(WrapT(t) * length));
    }

    /// <summary>The point at a distance along the curve from its start.</summary>
    public Vector3 GetPointAtDistance(float distance) => GetPoint(GetTAtDistance(distance));

    /// <summary>The t that lies <paramref name="distance"/> world units along the curve from its start.</summary>
    public float GetTAtDistance(float distance)
    {
        float len = Length;
        if (len <= 0f || !float.IsFinite(distance)) return 0f;
        return WrapT(distance / len);
    }

    /// <summary>Distance along the curve from its start to t.</summary>
    public float GetDistanceAtT(float t) => WrapT(t) * Length;

    /// <summary>
    /// Moves t along the curve by a signed distance in world units (positive toward the end) and returns the
    /// point there. An open spline stops at its ends; a loop goes round.
    /// </summary>
    public Vector3 MoveAlong(ref float t, float worldDistance)
    {
        float len = Length;
        if (!float.IsFinite(t)) t = 0f;
        if (len > 0f && float.IsFinite(worldDistance)) t = WrapT(WrapT(t) + worldDistance / len);
        else t = WrapT(t);
        return GetPoint(t);
    }

    /// <summary>
    /// The point of the curve nearest to <paramref name="worldPosition"/>, with its t. The curve is first sampled
    /// at least <paramref name="accuracy"/> times over its whole length (and never less finely than its own
    /// arc-length table), then the best sample is refined.
    /// </summary>
    public Vector3 GetNearestPoint(Vector3 worldPosition, float accuracy, out float t)
    {
        Refresh();
        if (segments == 0) { t = 0f; return EmptyPoint(); }

        int tableCount = samples.Length - 1;
        int coarse = float.IsFinite(accuracy) ? (int)Math.Clamp(accuracy, 1f, 1_000_000f) : 1;
        float bestRaw = 0f, bestSq = float.MaxValue;
        if (coarse <= tableCount)
        {
            for (int k = 0; k <= tableCount; k++)
            {
                float d = Vector3.DistanceSquared(samples[k], worldPosition);
                if (d < bestSq) { bestSq = d; bestRaw = (float)k / SamplesPerSegment; }
            }
            coarse = tableCount;
        }
        else
        {
            for (int k = 0; k <= coarse; k++)
            {
                float raw = (float)k / coarse * segments;
                float d = Vector3.DistanceSquared(PointAtRaw(raw), worldPosition);
                if (d < bestSq) { bestSq = d; bestRaw = raw; }
            }
        }

        // golden-section search around the best sample
        float step = (float)segments / coarse;
        float lo = bestRaw - step, hi = bestRaw + step;
        if (!loop) { lo = MathF.Max(lo, 0f); hi = MathF.Min(hi, segments); }
        const float golden = 0.618034f;
        float x1 = hi - golden * (hi - lo), x2 = lo + golden * (hi - lo);
        float f1 = Vector3.DistanceSquared(PointAtRaw(x1), worldPosition);
        float f2 = Vector3.DistanceSquared(PointAtRaw(x2), worldPosition);
        for (int i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - golden * (hi - lo); f1 = Vector3.DistanceSquared(PointAtRaw(x1), worldPosition); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + golden * (hi - lo); f2 = Vector3.DistanceSquared(PointAtRaw(x2), worldPosition); }
        }
        float refined = 0.5f * (lo + hi);
        if (Vector3.DistanceSquared(PointAtRaw(refined), worldPosition) > bestSq) refined = bestRaw;
        // the squared distance is too flat at its minimum for float precision: finish with Newton steps on
        // its derivative, (P − q)·P′, which crosses zero cleanly
        float bracketLo = bestRaw - step, bracketHi = bestRaw + step;
        if (!loop) { bracketLo = MathF.Max(bracketLo, 0f); bracketHi = MathF.Min(bracketHi, segments); }
        for (int i = 0; i < 4; i++)
        {
            var off = PointAtRaw(refined) - worldPosition;
            var d1 = DerivativeAtRaw(refined);
            float g = Vector3.Dot(off, d1);
            float dg = Vector3.Dot(d1, d1) + Vector3.Dot(off, SecondDerivativeAtRaw(refined));
            if (!(dg > 1e-12f)) break;
            float next = Math.Clamp(refined - g / dg, bracketLo, bracketHi);
            if (Vector3.DistanceSquared(PointAtRaw(next), worldPosition) > Vector3.DistanceSquared(PointAtRaw(refined), worldPosition) + 1e-6f) break;
            if (MathF.Abs(next - refined) < 1e-7f) { refined = next; break; }
            refined = next;
        }
        refined = WrapRaw(refined);

        t = length > 0f ? Math.Clamp(DistanceAtRaw(refined) / length, 0f, 1f) : 0f;
        return PointAtRaw(refined);
    }

    // ---------------------------------------------------------------- internals

    float WrapT(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        if (loop) { if (t < 0f || t > 1f) t -= MathF.Floor(t); return t; }
        return Math.Clamp(t, 0f, 1f);
    }

    float WrapRaw(float raw)
    {
        if (loop) { if (raw < 0f || raw > segments) raw -= MathF.Floor(raw / segments) * segments; return raw; }
        return Math.Clamp(raw, 0f, segments);
    }

    Vector3 EmptyPoint() => points.Count > 0 ? Transform.TransformPoint(points[0]) : Transform.Position;

    void Segment(float raw, out int seg, out float u)
    {
        raw = WrapRaw(raw);
        seg = Math.Min((int)raw, segments - 1);
        u = raw - seg;
    }

    Vector3 PointAtRaw(float raw)
    {
        Segment(raw, out int seg, out float u);
        int i = seg * 3;
        var p0 = world[i]; var p1 = world[i + 1]; var p2 = world[i + 2]; var p3 = world[(i + 3) % world.Length];
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    Vector3 DerivativeAtRaw(float raw)
    {
        Segment(raw, out int seg, out float u);
        int i = seg * 3;
        var p0 = world[i]; var p1 = world[i + 1]; var p2 = world[i + 2]; var p3 = world[(i + 3) % world.Length];
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    Vector3 SecondDerivativeAtRaw(float raw)
    {
        Segment(raw, out int seg, out float u);
        int i = seg * 3;
        var p0 = world[i]; var p1 = world[i + 1]; var p2 = world[i + 2]; var p3 = world[(i + 3) % world.Length];
        return 6f * (1f - u) * (p2 - 2f * p1 + p0) + 6f * u * (p3 - 2f * p2 + p1);
    }

    Vector3 DirectionAtRaw(float raw)
    {
        var d = DerivativeAtRaw(raw);
        float len = d.Length();
        if (len > 1e-5f) return d / len;
        // a handle sits on its anchor: take the chord around the point
        const float h = 1e-3f;
        float a = loop ? raw - h : MathF.Max(0f, raw - h);
        float b = loop ? raw + h : MathF.Min(segments, raw + h);
        d = PointAtRaw(b) - PointAtRaw(a);
        len = d.Length();
        return len > 1e-9f ? d / len : Vec.Forward;
    }

    float RawAtDistance(float distance)
    {
        int last = cumulative.Length - 1;
        if (distance <= 0f) return 0f;
        if (distance >= length) return segments;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float f = span > 0f ? (distance - cumulative[lo]) / span : 0f;
        return (lo + f) / SamplesPerSegment;
    }

    float DistanceAtRaw(float raw)
    {
        float k = WrapRaw(raw) * SamplesPerSegment;
        int lo = Math.Min((int)k, cumulative.Length - 2);
        float f = k - lo;
        return cumulative[lo] + (cumulative[lo + 1] - cumulative[lo]) * f;
    }

    void Refresh()
    {
        int tv = Transform.Version;
        if (tv == cachedTransformVersion && pointsVersion == cachedPointsVersion) return;
        cachedTransformVersion = tv;
        cachedPointsVersion = pointsVersion;

        segments = CountSegments(points.Count, loop);
        length = 0f;
        if (segments == 0) return;
        if (world.Length != points.Count) world = new Vector3[points.Count];
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(points[i], m);

        int count = segments * SamplesPerSegment + 1;
        if (samples.Length != count) { samples = new Vector3[count]; cumulative = new float[count]; }
        double total = 0;
        samples[0] = world[0];
        cumulative[0] = 0f;
        for (int k = 1; k < count; k++)
        {
            samples[k] = PointAtRaw((float)k / SamplesPerSegment);
            total += Vector3.Distance(samples[k - 1], samples[k]);
            cumulative[k] = (float)total;
        }
        length = (float)total;
    }
}

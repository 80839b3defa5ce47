/*
 * Evaluates the curve in world space from state that Refresh caches: the transformed control
 * points, the samples along them and the running length at each sample. The other methods read
 * that cache without checking it, so Refresh has to run first and the caller must handle zero
 * segments. A raw parameter is the segment index plus the position inside that segment, from 0 to
 * the segment count. RawAtDistance turns a distance into a raw parameter for the evaluators, and
 * DistanceAtRaw goes the other way.
 */
namespace Engine.Splines;

/// <summary>Finds the segment and local parameter for a point on the spline and maps between parameter and distance
/// along it (world units), from a length table rebuilt only when a point changes.</summary>
public sealed partial class BezierSpline
{
    float WrapT(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        // Exactly 1 is kept, so a loop's end does not jump back to its start; -0.25 becomes 0.75.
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
        // At the very end raw equals the segment count, so the cap picks the last segment: with 3
        // segments, raw 3 gives segment 2 and u = 1.
        seg = Math.Min((int)raw, segments - 1);
        u = raw - seg;
    }

    Vector3 PointAtRaw(float raw)
    {
        Segment(raw, out int seg, out float u);
        int i = seg * 3;
        // Only a loop's last segment reaches the modulo, which closes it on the first anchor.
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
        // Keeps cumulative[lo] <= distance < cumulative[hi]; the early returns above make this
        // true at the start.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float f = span > 0f ? (distance - cumulative[lo]) / span : 0f;
        // Sample 96 with f = 0.5 gives 96.5 / 64, about 1.508: just past the middle of the second
        // segment.
        return (lo + f) / SamplesPerSegment;
    }

    float DistanceAtRaw(float raw)
    {
        float k = WrapRaw(raw) * SamplesPerSegment;
        // Stops one short of the last entry so that lo + 1 exists; at the end f is then 1.
        int lo = Math.Min((int)k, cumulative.Length - 2);
        float f = k - lo;
        return cumulative[lo] + (cumulative[lo + 1] - cumulative[lo]) * f;
    }

    void Refresh()
    {
        int tv = Transform.Version;
        // A moved transform also forces a rebuild, since the cache holds world positions.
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
        // Summed in double so that many short chords do not pile up rounding error.
        double total = 0;
        samples[0] = world[0];
        cumulative[0] = 0f;
        for (int k = 1; k < count; k++)
        {
            // PointAtRaw needs segments and world, so both are set before this loop.
            samples[k] = PointAtRaw((float)k / SamplesPerSegment);
            total += Vector3.Distance(samples[k - 1], samples[k]);
            cumulative[k] = (float)total;
        }
        length = (float)total;
    }
}

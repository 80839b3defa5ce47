namespace Engine.Splines;

public sealed partial class BezierSpline
{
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
}

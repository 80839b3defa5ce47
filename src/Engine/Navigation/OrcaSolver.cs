namespace Engine.Navigation;

/// <summary>
/// The velocity nearest to a preferred one that keeps to a set of half-planes and a top speed (a small linear program in
/// two dimensions). The first lines are hard (walls); when the rest cannot all be kept, the answer breaks the softer
/// ones by the least amount. Allocates nothing; the caller hands in the lines and a scratch buffer as large.
/// </summary>
internal static class OrcaSolver
{
    const float Epsilon = 1e-5f;

    static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 Solve(ReadOnlySpan<OrcaLine> lines, int hardLines, float maxSpeed, Vector2 preferred, Span<OrcaLine> scratch)
    {
        var result = Vector2.Zero;
        int failed = Program2(lines, maxSpeed, preferred, false, ref result);
        if (failed < lines.Length) Program3(lines, hardLines, failed, maxSpeed, ref result, scratch);
        return result;
    }

    /// <summary>On line lineNo, the point best for the goal that keeps lines before it and the speed circle; false when none does.</summary>
    static bool Program1(ReadOnlySpan<OrcaLine> lines, int lineNo, float radius, Vector2 goal, bool goalIsDirection, ref Vector2 result)
    {
        var line = lines[lineNo];
        float dot = Vector2.Dot(line.Point, line.Direction);
        float disc = dot * dot + radius * radius - line.Point.LengthSquared();
        if (disc < 0f) return false;   // the line misses the speed circle
        float root = MathF.Sqrt(disc);
        float tLeft = -dot - root, tRight = -dot + root;
        for (int i = 0; i < lineNo; i++)
        {
            float denom = Det(line.Direction, lines[i].Direction);
            float numer = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denom) <= Epsilon)
            {
                if (numer < 0f) return false;   // parallel and on the wrong side
                continue;
            }
            float t = numer / denom;
            if (denom >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (goalIsDirection)
            result = line.Point + line.Direction * (Vector2.Dot(goal, line.Direction) > 0f ? tRight : tLeft);
        else
            result = line.Point + line.Direction * Math.Clamp(Vector2.Dot(line.Direction, goal - line.Point), tLeft, tRight);
        return true;
    }

    /// <summary>Keeps every line in turn; returns the count when all are kept, else the first line that could not be.</summary>
    static int Program2(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 goal, bool goalIsDirection, ref Vector2 result)
    {
        if (goalIsDirection) result = goal * radius;
        else if (goal.LengthSquared() > radius * radius) result = Vector2.Normalize(goal) * radius;
        else result = goal;
        for (int i = 0; i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= 0f) continue;
            var kept = result;
            if (!Program1(lines, i, radius, goal, goalIsDirection, ref result)) { result = kept; return i; }
        }
        return lines.Length;
    }

    /// <summary>No velocity keeps every soft line: find the one that breaks them least, keeping the hard lines.</summary>
    static void Program3(ReadOnlySpan<OrcaLine> lines, int hardLines, int beginLine, float radius, ref Vector2 result, Span<OrcaLine> scratch)
    {
        float distance = 0f;
        for (int i = Math.Max(beginLine, hardLines); i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance) continue;
            int n = 0;
            for (int j = 0; j < hardLines; j++) scratch[n++] = lines[j];
            for (int j = hardLines; j < i; j++)
            {
                OrcaLine line;
                float determinant = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0f) continue;   // same way: j adds nothing
                    line.Point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    line.Point = lines[i].Point + lines[i].Direction * (Det(lines[j].Direction, lines[i].Point - lines[j].Point) / determinant);
                }
                var dir = lines[j].Direction - lines[i].Direction;
                float len = dir.Length();
                if (len <= Epsilon) continue;
                line.Direction = dir / len;
                scratch[n++] = line;
            }
            var kept = result;
            if (Program2(scratch[..n], radius, new Vector2(-lines[i].Direction.Y, lines[i].Direction.X), true, ref result) < n) result = kept;
            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }
}

using static Content.Levels.LevelFileReader;

namespace Content.Levels;

/// <summary>
/// The rules a read level must keep to be playable to its end: sane sizes, a way to finish every stage, gates that can
/// open, and units the player can reach and hit. Each rule is its own function giving every fault it finds (file,
/// field, what was expected), so a checker can list them all; <see cref="Check"/> stops at the first. Rules only
/// look: they never change the level, and none costs more than a pass over its parts (a grid finds the floor near a
/// unit).
/// </summary>
public static class LevelRules
{
    public const int MaxStages = 100;
    public const int MaxUnitsPerStage = 500;
    public const int MaxPickupsPerStage = 200;
    public const int MaxParkourPerStage = 200;
    public const int MaxRoadPoints = 1000;
    /// <summary>How far beside the floor a unit may stand: on the border or just off it, where shots still reach it.</summary>
    public const float MaxDistanceOffFloor = 3f;
    /// <summary>How high above the floor a unit may stand (a turret on a post) and still be hit.</summary>
    public const float MaxHeightAboveFloor = 4f;
    /// <summary>How far below the floor a unit may stand before it is under the ground.</summary>
    public const float MaxDepthBelowFloor = 1f;

    /// <summary>A rule: every fault it finds in a level and its plan.</summary>
    public delegate IEnumerable<ContentFileException> Rule(LevelFile level, LevelLayout layout);

    /// <summary>Every rule, in the order faults are reported.</summary>
    public static IReadOnlyList<Rule> All { get; } = new Rule[] { Limits, StagesCanEnd, GatesCanOpen, UnitsCanBeReached, ZonesCanBeReached };

    /// <summary>Throws the first fault of the level.</summary>
    public static void Check(LevelFile level, LevelLayout layout)
    {
        foreach (var rule in All)
            foreach (var fault in rule(level, layout))
                throw fault;
    }

    /// <summary>Every fault of every rule.</summary>
    public static List<ContentFileException> Faults(LevelFile level, LevelLayout layout)
        => All.SelectMany(rule => rule(level, layout)).ToList();

    /// <summary>Counts within the limits, each refusal naming its limit.</summary>
    public static IEnumerable<ContentFileException> Limits(LevelFile level, LevelLayout layout)
    {
        if (level.Stages.Count > MaxStages)
            yield return new(level.Path, "stages", $"at most {MaxStages} stages (the limit), not {level.Stages.Count}");
        foreach (var s in level.Stages)
        {
            if (s.Units.Count > MaxUnitsPerStage)
                yield return new(level.Path, s.Field + ".units", $"at most {MaxUnitsPerStage} units in a stage (the limit), not {s.Units.Count}");
            if (s.Pickups.Count > MaxPickupsPerStage)
                yield return new(level.Path, s.Field + ".pickups", $"at most {MaxPickupsPerStage} pickups in a stage (the limit), not {s.Pickups.Count}");
            if (s.Parkour.Count > MaxParkourPerStage)
                yield return new(level.Path, s.Field + ".parkour", $"at most {MaxParkourPerStage} parkour zones in a stage (the limit), not {s.Parkour.Count}");
            if (s.Road != null && s.Road.Points.Count > MaxRoadPoints)
                yield return new(level.Path, s.Field + ".road.points", $"at most {MaxRoadPoints} points on a road (the limit), not {s.Road.Points.Count}");
        }
    }

    /// <summary>
    /// A stage ends when its last unit falls, or, with a checkpoint, when the player then walks into it: a stage with no
    /// unit and no checkpoint never ends.
    /// </summary>
    public static IEnumerable<ContentFileException> StagesCanEnd(LevelFile level, LevelLayout layout)
    {
        foreach (var s in level.Stages)
            if (s.Units.Count == 0 && s.Checkpoint == null)
                yield return new(level.Path, s.Field + ".units",
                    $"at least one unit to defeat in \"{s.Name}\": the stage ends when its last one falls, and it has none (or a \"checkpoint\" to walk into)");
    }

    /// <summary>A finish gate opens when the stage's last unit falls: on a stage without units it stays shut.</summary>
    public static IEnumerable<ContentFileException> GatesCanOpen(LevelFile level, LevelLayout layout)
    {
        foreach (var s in level.Stages)
            if (s.FinishGate != null && s.Units.Count == 0)
                yield return new(level.Path, s.Field + ".finishGate",
                    $"a gate that can open: it opens when the last unit of \"{s.Name}\" falls, and the stage has none");
    }

    /// <summary>
    /// Every unit stands on a floor of the level, or near enough beside it to be hit, and not high above it or under
    /// it: a unit out of reach can never be killed, and its stage never ends.
    /// </summary>
    public static IEnumerable<ContentFileException> UnitsCanBeReached(LevelFile level, LevelLayout layout)
    {
        var floors = new FloorGrid(layout);
        foreach (var s in level.Stages)
            foreach (var u in s.Units)
            {
                var (distance, height) = floors.Nearest(u.Position, MaxDistanceOffFloor);
                if (distance > MaxDistanceOffFloor)
                    yield return new(level.Path, u.Field + ".position",
                        $"a place on the floor of the level or at most {Num(MaxDistanceOffFloor)} beside it (the limit), where the player can reach \"{u.Template}\"; {Pt(u.Position)} in \"{s.Name}\" is off the floor");
                else if (u.Position.Y > height + MaxHeightAboveFloor || u.Position.Y < height - MaxDepthBelowFloor)
                    yield return new(level.Path, u.Field + ".position",
                        $"a height from {Num(height - MaxDepthBelowFloor)} to {Num(height + MaxHeightAboveFloor)} (at most {Num(MaxHeightAboveFloor)} above the floor, the limit), where the player can hit \"{u.Template}\"; {Pt(u.Position)} in \"{s.Name}\" is {Num(u.Position.Y - height)} from the floor");
            }
    }

    /// <summary>
    /// A wake-up zone or checkpoint placed by its centre must reach down to a floor the player walks: a stage that never
    /// wakes, or a checkpoint no one enters, never ends. (Zones placed along the road span it.)
    /// </summary>
    public static IEnumerable<ContentFileException> ZonesCanBeReached(LevelFile level, LevelLayout layout)
    {
        var floors = new FloorGrid(layout);
        foreach (var s in level.Stages)
            foreach (var (zone, name) in new[] { (s.WakeUp, "wakeUp"), (s.Checkpoint, "checkpoint") })
            {
                if (zone?.Center is not { } c) continue;
                float across = zone.Radius ?? MathF.Max(zone.Size!.Value.X, zone.Size.Value.Z) * 0.5f;
                float below = zone.Radius ?? zone.Size!.Value.Y * 0.5f;
                var (distance, height) = floors.Nearest(c, across);
                // the player stands on the floor and is about two tall
                bool reached = distance <= across && height <= c.Y + below && height + 2f >= c.Y - below;
                if (!reached)
                    yield return new(level.Path, $"{s.Field}.{name}.center",
                        $"a zone that reaches a floor of the level, where the player can walk into it; {Pt(c)} in \"{s.Name}\" does not");
            }
    }

    /// <summary>The floor pieces of every stage in square cells seen from above, to find the floor near a point at once.</summary>
    sealed class FloorGrid
    {
        const float Cell = 8f;
        readonly Dictionary<(int, int), List<Vector3[]>> cells = new();

        public FloorGrid(LevelLayout layout)
        {
            foreach (var stage in layout.Stages)
                foreach (var poly in stage.Floor)
                {
                    Bounds(poly, out float x0, out float z0, out float x1, out float z1);
                    for (int cx = CellOf(x0); cx <= CellOf(x1); cx++)
                        for (int cz = CellOf(z0); cz <= CellOf(z1); cz++)
                        {
                            if (!cells.TryGetValue((cx, cz), out var list)) cells[(cx, cz)] = list = new List<Vector3[]>();
                            list.Add(poly);
                        }
                }
        }

        static int CellOf(float v) => (int)MathF.Floor(v / Cell);

        static void Bounds(Vector3[] poly, out float x0, out float z0, out float x1, out float z1)
        {
            x0 = z0 = float.MaxValue; x1 = z1 = float.MinValue;
            foreach (var v in poly)
            {
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                z0 = MathF.Min(z0, v.Z); z1 = MathF.Max(z1, v.Z);
            }
        }

        /// <summary>The distance seen from above to the nearest floor piece within reach, and that floor's height there.</summary>
        public (float distance, float height) Nearest(Vector3 p, float reach)
        {
            float best = float.MaxValue, height = 0f;
            for (int cx = CellOf(p.X - reach); cx <= CellOf(p.X + reach); cx++)
                for (int cz = CellOf(p.Z - reach); cz <= CellOf(p.Z + reach); cz++)
                {
                    if (!cells.TryGetValue((cx, cz), out var list)) continue;
                    foreach (var poly in list)
                    {
                        float d = DistanceXZ(poly, p);
                        if (d < best - 1e-4f || (d <= best + 1e-4f && MathF.Abs(HeightNear(poly, p) - p.Y) < MathF.Abs(height - p.Y)))
                        {
                            best = MathF.Min(best, d);
                            height = HeightNear(poly, p);
                        }
                    }
                }
            return (best, height);
        }

        /// <summary>The height of a floor piece: its corners' mean (pieces are short, and flat across).</summary>
        static float HeightNear(Vector3[] poly, Vector3 p)
        {
            float y = 0f;
            foreach (var v in poly) y += v.Y;
            return y / poly.Length;
        }

        /// <summary>0 inside a convex piece, else the distance to its nearest edge, seen from above.</summary>
        static float DistanceXZ(Vector3[] poly, Vector3 p)
        {
            bool inside = true;
            int sign = 0;
            float best = float.MaxValue;
            for (int i = 0; i < poly.Length; i++)
            {
                var a = new Vector2(poly[i].X, poly[i].Z);
                var b = new Vector2(poly[(i + 1) % poly.Length].X, poly[(i + 1) % poly.Length].Z);
                var q = new Vector2(p.X, p.Z);
                var e = b - a;
                float cross = e.X * (q.Y - a.Y) - e.Y * (q.X - a.X);
                int s = Math.Sign(cross);
                if (s != 0)
                {
                    if (sign == 0) sign = s;
                    else if (s != sign) inside = false;
                }
                float len2 = e.LengthSquared();
                float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(q - a, e) / len2, 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.Distance(q, a + t * e));
            }
            return inside ? 0f : best;
        }
    }
}

/*
 * Turns one JSON object at a time into a typed ground record, checking shape, member names and
 * ranges on the way. Each reader throws at its first bad value, while an unknown member name is
 * only added to the shared fault list by AllowOnly, so reading goes on past a misspelling. The
 * stage reader calls these methods through Guard with null as the fallback. Coordinates all go
 * through ReadPoint, either directly or by way of Node.RequiredPoint.
 */
using System.Text.Json;

namespace Content.Levels;

/// <summary>Reads the ground pieces of a level file: road, arena, platforms, spawns, zones and gates, with points in
/// world units. A missing or malformed field fails with the file, the field and what was expected.</summary>
public static partial class LevelFileReader
{
    static RoadFile ReadRoad(Node n)
    {
        n.ExpectObject("a road: {\"points\": [[x, y, z], …], \"width\": w}");
        n.AllowOnly(LevelFileMembers.Road);
        var pts = n.RequiredArray("points", "a list of the points the road runs through");
        if (pts.Length < 2) throw pts.Error($"at least two points for the road to run through (got {pts.Length})");
        var points = new List<Vector3>();
        for (int i = 0; i < pts.Length; i++)
        {
            var p = ReadPoint(pts.Item(i));
            // The gap is measured in three dimensions, so a step in height counts towards it.
            // After [0, 0, 0] the point [0.3, 0, 0.3] is only about 0.42 away and is refused;
            // exactly 0.5 passes. The test on i must come first, because points is still empty on
            // the first round.
            if (i > 0 && Vector3.Distance(points[^1], p) < 0.5f)
                throw pts.Item(i).Error($"a point at least 0.5 from the one before ({Pt(points[^1])})");
            points.Add(p);
        }
        // A border height left out becomes 0.8, but a written 0 is kept, as ?? replaces only null.
        return new RoadFile
        {
            Points = points,
            Width = n.RequiredNumber("width", 2f, 40f),
            BorderHeight = n.OptionalNumber("borderHeight", 0f, 5f) ?? 0.8f,
        };
    }

    static ArenaFile ReadArena(Node n)
    {
        n.AllowOnly(LevelFileMembers.Arena);
        var centre = n.RequiredPoint("center");
        float min = n.RequiredNumber("minRadius", 1f, 100f);
        float max = n.RequiredNumber("maxRadius", 2f, 150f);
        // The two ranges alone would let a minRadius of 50 stand beside a maxRadius of 20. With
        // minRadius 10, maxRadius must be 11 or more.
        if (max < min + 1f) throw n.Child("maxRadius").Error($"a radius at least 1 more than minRadius ({Num(min)})");
        return new ArenaFile { Center = centre, MinRadius = min, MaxRadius = max };
    }

    static PlatformFile ReadPlatform(Node n)
    {
        n.AllowOnly(LevelFileMembers.Platform);
        var centre = n.RequiredPoint("center");
        var size = n.RequiredArray("size", "[width, depth]");
        // Must come before Item(0) and Item(1), which index the array directly and would fail
        // without naming the field.
        if (size.Length != 2) throw size.Error($"[width, depth]: two numbers (got {size.Length})");
        return new PlatformFile
        {
            Center = centre,
            Size = new Vector2(size.Item(0).Number(2f, 200f), size.Item(1).Number(2f, 200f)),
            Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f,
        };
    }

    static SpawnFile ReadSpawn(Node n)
    {
        n.ExpectObject("a place: {\"at\": t} on the road, or {\"position\": [x, y, z], \"yaw\": degrees}");
        n.AllowOnly(LevelFileMembers.Start);
        float? at = n.OptionalNumber("at", 0f, 1f);
        // Has separates a missing member from a bad one: missing gives null, while "position":
        // null is present and is refused by ReadPoint.
        Vector3? position = n.Has("position") ? n.RequiredPoint("position") : null;
        // The two null tests agree when both members are given or both are left out. {"at": 0.2}
        // alone gives false and true, and passes.
        if ((at == null) == (position == null)) throw n.Error("either \"at\" (a place along the road) or \"position\", not both or neither");
        return new SpawnFile { At = at, Position = position, Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f };
    }

    static ZoneFile ReadZone(Node n)
    {
        n.ExpectObject("a zone: {\"at\": t} on the road, or {\"center\": …, \"size\": […]} or {\"center\": …, \"radius\": r}");
        n.AllowOnly(LevelFileMembers.Zone);
        float? at = n.OptionalNumber("at", 0f, 1f);
        Vector3? centre = n.Has("center") ? n.RequiredPoint("center") : null;
        if ((at == null) == (centre == null)) throw n.Error("either \"at\" (a place along the road) or \"center\", not both or neither");
        // Returns from inside this branch, so a zone placed on the road leaves Center, Size and
        // Radius unset, and its length defaults to 3.
        if (at != null)
        {
            foreach (var f in new[] { "size", "radius" })
                if (n.Has(f)) throw n.Child(f).Error("no \"size\" or \"radius\" on a zone placed by \"at\" (it spans the road; \"depth\" sets its length)");
            return new ZoneFile { At = at, Depth = n.OptionalNumber("depth", 0.5f, 50f) ?? 3f };
        }
        if (n.Has("depth")) throw n.Child("depth").Error("no \"depth\" on a zone placed by \"center\" (give \"size\")");
        Vector3? size = null;
        float? radius = n.OptionalNumber("radius", 0.5f, 200f);
        if (n.Has("size"))
        {
            var s = n.RequiredArray("size", "[x, y, z]");
            if (s.Length != 3) throw s.Error($"[x, y, z]: three numbers (got {s.Length})");
            size = new Vector3(s.Item(0).Number(0.5f, 400f), s.Item(1).Number(0.5f, 400f), s.Item(2).Number(0.5f, 400f));
        }
        // A centre alone fails here, and so does a centre with both size and radius.
        if ((size == null) == (radius == null)) throw n.Error("either \"size\" (a box) or \"radius\" (a ball) with \"center\"");
        return new ZoneFile { Center = centre, Size = size, Radius = radius };
    }

    static GateFile ReadGate(Node n)
    {
        n.ExpectObject("a gate: {\"at\": t} along the stage's road");
        n.AllowOnly(LevelFileMembers.Gate);
        return new GateFile { At = n.RequiredNumber("at", 0f, 1f), Border = n.OptionalNumber("border", 0f, 50f) ?? 5f };
    }

    static Vector3 ReadPoint(Node n)
    {
        // GetArrayLength throws on anything but an array, so the kind is tested first. A missing
        // member arrives with the kind Undefined and fails here under its own path; a bad
        // coordinate is named by its index, as in stages[0].road.points[2][1].
        if (n.Element.ValueKind != JsonValueKind.Array || n.Element.GetArrayLength() != 3)
            throw n.Error("a point [x, y, z] of three numbers");
        return new Vector3(n.Item(0).Number(-MaxCoordinate, MaxCoordinate), n.Item(1).Number(-MaxCoordinate, MaxCoordinate), n.Item(2).Number(-MaxCoordinate, MaxCoordinate));
    }
}

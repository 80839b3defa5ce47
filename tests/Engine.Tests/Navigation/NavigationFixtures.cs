using Engine.Navigation;

namespace Engine.Tests;

/// <summary>Small walkable layouts built in code for the navigation tests.</summary>
internal static class NavFixtures
{
    public static Vector3[] Square(float x0, float z0, float x1, float z1, float y = 0f)
        => new[] { new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1) };

    /// <summary>A straight strip along X, 2 wide, in squares of 2: x 0…2n, z 0…2.</summary>
    public static NavMesh Strip(int squares)
    {
        var b = new NavMeshBuilder();
        for (int i = 0; i < squares; i++) b.AddPolygon(Square(2 * i, 0, 2 * i + 2, 2));
        return b.Build("strip");
    }

    /// <summary>An L-shaped corridor 2 wide: along X from x 0 to 10 (z 0…2), then along Z up to z 10 (x 8…10). Inner corner at (8, 2).</summary>
    public static NavMesh LCorridor()
    {
        var b = new NavMeshBuilder();
        for (int i = 0; i < 5; i++) b.AddPolygon(Square(2 * i, 0, 2 * i + 2, 2));
        for (int j = 1; j < 5; j++) b.AddPolygon(Square(8, 2 * j, 10, 2 * j + 2));
        return b.Build("L");
    }

    /// <summary>A 3×3 grid of 2×2 squares over x, z 0…6 with the middle square left out (an obstacle).</summary>
    public static NavMesh Ring()
    {
        var b = new NavMeshBuilder();
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (i != 1 || j != 1) b.AddPolygon(Square(2 * i, 2 * j, 2 * i + 2, 2 * j + 2));
        return b.Build("ring");
    }

    /// <summary>Two 4×4 islands, x 0…4 and x 10…14, with nothing between them.</summary>
    public static NavMesh Islands(bool linked = false)
    {
        var b = new NavMeshBuilder();
        b.AddPolygon(Square(0, 0, 4, 4));
        b.AddPolygon(Square(10, 0, 14, 4));
        if (linked) b.AddLink(new Vector3(3.5f, 0, 2), new Vector3(10.5f, 0, 2));
        return b.Build("islands");
    }

    public static NavigationSystem Use(EngineHost host, NavMesh mesh)
    {
        var nav = host.GetModule<NavigationSystem>();
        nav.Add(mesh);
        return nav;
    }

    public static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z); var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return (ap - ab * t).Length();
    }
}

/// <summary>A level-sized mesh: a winding, sloping road of 200 strips between two arenas, each a disc of 24 wedges.</summary>
internal sealed class NavLevel
{
    public required NavMesh Mesh { get; init; }
    public Vector3 Start { get; init; }
    public Vector3 End { get; init; }
    /// <summary>Points along the middle of the road, a little above it (one a strip).</summary>
    public Vector3[] RoadPoints { get; init; } = Array.Empty<Vector3>();

    public static NavLevel Build(int strips = 200, int wedges = 24, float arenaRadius = 15f, float stripLength = 2f)
    {
        var b = new NavMeshBuilder();
        float half = arenaRadius * MathF.Sin(MathF.PI / wedges);  // the road is as wide as one wedge's rim
        float apothem = arenaRadius * MathF.Cos(MathF.PI / wedges);
        var centres = new Vector3[strips + 1];
        var headings = new float[strips + 1];
        var p = Vector3.Zero;
        for (int k = 0; k <= strips; k++)
        {
            float s = k * stripLength;
            headings[k] = 0.6f * MathF.Sin(s / 40f);
            centres[k] = new Vector3(p.X, 2f * MathF.Sin(s / 60f), p.Z);
            p += new Vector3(MathF.Cos(headings[k]), 0, MathF.Sin(headings[k])) * stripLength;
        }
        Vector3 Side(int k, float sign)
        {
            var n = new Vector3(-MathF.Sin(headings[k]), 0, MathF.Cos(headings[k]));
            return centres[k] + n * (half * sign);
        }
        for (int k = 0; k < strips; k++)
            b.AddPolygon(Side(k, -1), Side(k + 1, -1), Side(k + 1, 1), Side(k, 1));

        Vector3 Arena(int k, float outward)
        {
            var dir = new Vector3(MathF.Cos(headings[k]), 0, MathF.Sin(headings[k])) * outward;
            var centre = centres[k] - dir * apothem;
            float a0 = MathF.Atan2(dir.Z, dir.X) - MathF.PI / wedges;
            for (int i = 0; i < wedges; i++)
            {
                float a = a0 + i * 2f * MathF.PI / wedges, c = a + 2f * MathF.PI / wedges;
                b.AddPolygon(centre, centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * arenaRadius, centre + new Vector3(MathF.Cos(c), 0, MathF.Sin(c)) * arenaRadius);
            }
            return centre;
        }
        var first = Arena(0, 1f);
        var last = Arena(strips, -1f);
        var road = new Vector3[strips];
        for (int k = 0; k < strips; k++) road[k] = (centres[k] + centres[k + 1]) * 0.5f + new Vector3(0, 0.3f, 0);
        return new NavLevel { Mesh = b.Build("level"), Start = first + new Vector3(-5, 0, 3), End = last + new Vector3(4, 0, -6), RoadPoints = road };
    }
}

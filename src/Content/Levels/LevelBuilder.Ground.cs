/*
 * Builds what a level stands on: one ground plane under all stages, a spline with road ribbons and
 * walls for each path, and the arena's disc with its rings. All positions come from the finished
 * LevelLayout or the stage's own file, so the layout must be computed first. BuildPath calls Walls
 * once per road edge, and returns the spline to its caller. Flat surfaces are stacked by multiples
 * of FloorLift, which keeps them from sharing a height and flickering.
 */
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;

namespace Content.Levels;

public static partial class LevelBuilder
{
    static void Ground(Transform parent, LevelLayout layout, Palette palette)
    {
        // Starts inside out so the first floor point sets both corners; the layout must hold at
        // least one point.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var sl in layout.Stages)
            foreach (var poly in sl.Floor)
                foreach (var p in poly) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        // The square takes the longer span plus 300, so it reaches at least 150 past the floors on
        // each side: spans of 200 by 80 give 500 by 500.
        float size = MathF.Max(max.X - min.X, max.Z - min.Z) + 300f;
        var ground = Child(parent, "Ground");
        ground.Transform.Position = new Vector3(centre.X, min.Y, centre.Z);
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(size, size);
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(size, size, 8), palette.Ground);
    }

    static BezierSpline BuildPath(Transform parent, LevelLayout.Path path, LevelLayout layout, Palette palette)
    {
        var obj = Child(parent, $"Path {path.Index + 1}");
        obj.AddComponent<RaidPath>();
        var spline = obj.AddComponent<BezierSpline>();
        spline.SetControlPoints(path.ControlPoints);
        foreach (var s in path.Sections)
        {
            // A defence stage's road lies on its deck, so it is raised by the deck's height as
            // well.
            float lift = s.Stage.Kind == StageKind.Defence ? DeckHeight + FloorLift : FloorLift;
            var lifted = s.Centre.Select(p => p + new Vector3(0f, lift, 0f)).ToArray();
            Shape(obj.Transform, $"Road ({s.Stage.Name})", Meshes.Ribbon(lifted, s.Road.Width), palette.Road, Vector3.Zero);
            // A defence stage's stretch runs over its platform, which has no walls.
            if (s.Stage.Kind == StageKind.Defence || s.Road.BorderHeight <= 0f) continue;
            Walls(obj.Transform, s.Left, s.Road.BorderHeight, palette, -1f);
            Walls(obj.Transform, s.Right, s.Road.BorderHeight, palette, 1f);
        }
        return spline;
    }

    /// <summary>A low wall along an edge, just outside the road: one scaled box per piece of the edge.</summary>
    static void Walls(Transform parent, Vector3[] edge, float height, Palette palette, float outward)
    {
        var walls = Child(parent, outward < 0 ? "Left wall" : "Right wall");
        for (int i = 0; i + 1 < edge.Length; i++)
        {
            var a = edge[i]; var b = edge[i + 1];
            var d = b - a;
            float len = d.Length();
            // Points that coincide give no direction to turn the box to.
            if (len < 1e-3f) continue;
            var side = LevelLayout.Side(d) * (outward * WallThickness * 0.5f);
            var piece = Shape(walls.Transform, "Wall", palette.UnitBox, palette.Wall, (a + b) * 0.5f + side + new Vector3(0f, height * 0.5f, 0f));
            // The slope is left out of the heading, so boxes stay upright on a climbing road.
            piece.Transform.Rotation = Quat.LookRotation(new Vector3(d.X, 0f, d.Z));
            // a little longer than the piece, so bends show no gaps
            piece.Transform.LocalScale = new Vector3(WallThickness, height, len + WallThickness);
        }
    }

    static void ArenaFloor(Transform parent, ArenaFile a, Palette palette)
    {
        var arena = Child(parent, "Arena");
        Shape(arena.Transform, "Floor", Meshes.Disc(a.MaxRadius, LevelLayout.ArenaSides * 2), palette.Arena, a.Center + new Vector3(0f, FloorLift, 0f));
        // The band the player runs on, between the two radii.
        float mid = (a.MinRadius + a.MaxRadius) * 0.5f;
        // Radii of 8 and 12 put this line from 9.85 to 10.15.
        Shape(arena.Transform, "Running ring", Meshes.Ring(mid - 0.15f, mid + 0.15f, 64), palette.Ring, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
        Shape(arena.Transform, "Inner ring", Meshes.Ring(a.MinRadius - 0.2f, a.MinRadius, 64), palette.Rim, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
        Shape(arena.Transform, "Rim", Meshes.Ring(a.MaxRadius, a.MaxRadius + 0.6f, 64), palette.Rim, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
    }
}

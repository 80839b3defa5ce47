/*
 * Turns the laid-out floors into a navigation mesh in two passes: first a polygon for each
 * platform, arena and piece of road, then portals where neighbours don't share an edge. The
 * dictionaries carry polygon indices from the first pass to the second, so every polygon must be
 * added before any portal is.
 */
using Engine.Navigation;

namespace Content.Levels;

public static partial class LevelBuilder
{
    /// <summary>The floors as convex polygons: road strips meet edge to edge; a portal joins a road to a platform or an arena rim.</summary>
    public static NavMesh BuildNavMesh(LevelFile level, LevelLayout layout)
    {
        var builder = new NavMeshBuilder();
        var firstPiece = new Dictionary<StageFile, int>();
        var lastPiece = new Dictionary<StageFile, int>();
        var arenaPiece = new Dictionary<StageFile, int>();
        foreach (var sl in layout.Stages)
        {
            var file = sl.Stage;
            if (file.Kind == StageKind.Arena) arenaPiece[file] = builder.AddPolygon(LevelLayout.ArenaPolygon(file.Arena!));
            if (file.Kind == StageKind.Defence)
            {
                int p = builder.AddPolygon(LevelLayout.PlatformCorners(file.Platform!));
                firstPiece[file] = lastPiece[file] = p;
            }
            else if (sl.Section is { } s)
            {
                for (int i = 0; i + 1 < s.Centre.Length; i++)
                {
                    // The corners go round the piece, not across it; n centre points give n - 1
                    // pieces.
                    int p = builder.AddPolygon(s.Left[i], s.Right[i], s.Right[i + 1], s.Left[i + 1]);
                    if (i == 0) firstPiece[file] = p;
                    lastPiece[file] = p;
                }
            }
        }
        foreach (var path in layout.Paths)
            for (int k = 0; k + 1 < path.Sections.Count; k++)
            {
                var a = path.Sections[k]; var b = path.Sections[k + 1];
                // Strips of one width share their joint edge and link by themselves.
                bool bothStrips = a.Stage.Kind != StageKind.Defence && b.Stage.Kind != StageKind.Defence;
                if (bothStrips && MathF.Abs(a.Road.Width - b.Road.Width) < 1e-4f) continue;
                // The opening is the narrower road's edge, so it never reaches past either floor:
                // a 6 wide road meeting a 4 wide one is joined along the second's starting edge, 4
                // wide.
                var narrow = a.Road.Width <= b.Road.Width ? (a.Left[^1], a.Right[^1]) : (b.Left[0], b.Right[0]);
                builder.AddPortal(lastPiece[a.Stage], firstPiece[b.Stage], narrow.Item1, narrow.Item2);
            }
        // An arena is entered across the full end edge of the road leading in; one with no
        // incoming road gets no portal here.
        foreach (var sl in layout.Stages)
            if (sl.Stage.Kind == StageKind.Arena && sl.Incoming is { } inc)
                builder.AddPortal(lastPiece[inc.Stage], arenaPiece[sl.Stage], inc.Left[^1], inc.Right[^1]);
        return builder.Build(level.Name);
    }
}

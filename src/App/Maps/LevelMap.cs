/*
 * Turns a level file into one picture in memory and saves it as PNG. Draw has LevelLayout work out
 * the geometry, measures it with Bounds, picks a scale and then runs the drawing steps on one
 * canvas, each painting over the ones before. View holds the only conversion from world metres to
 * pixels, and the map steps share it. The look tables serve both the map and the legend, so a
 * symbol keeps its colour in both. Paints, paths and fonts are made where they are used and
 * disposed there.
 */
using System.Globalization;
using Content.Levels;
using SkiaSharp;

namespace App.Maps;

/// <summary>
/// Draws a checked level from above as a picture: floors, roads with their width, stage outlines and names,
/// gates, arenas with their ring and height, defence stands, wake-up zones and checkpoints, every unit by kind,
/// pickups, parkour zones and the player's start, with a legend and a scale bar. North (+Z) is up, +X right.
/// Off screen (SkiaSharp's software raster): opens no window and builds no scene.
/// </summary>
public static class LevelMap
{
    const float Margin = 14f;        // metres of ground kept round the level
    const int LegendWidth = 250;      // pixels
    const float TargetHeight = 1300f; // pixels the level is fitted into
    /// <summary>
    /// Pixels per metre. These limits win over TargetHeight, so a long level gives a taller picture
    /// and a short one a lower picture.
    /// </summary>
    const float MinScale = 3f, MaxScale = 9f;
    const float LabelRoom = 170f;     // pixels

    static readonly SKColor Ground = Hex(0x6FA257), Road = Hex(0xD9C49A), RoadEdge = Hex(0x8C8578), Platform = Hex(0xB8A888),
        ArenaFloor = Hex(0xC9B48A), Ring = Hex(0xF3E9D2), Rim = Hex(0x7A7062), Gate = Hex(0xFFB020), Wake = new(80, 150, 255, 70),
        WakeEdge = Hex(0x3060C0), Checkpoint = Hex(0xFFFFFF), Ink = Hex(0x202020), Paper = Hex(0xF4F1EA), Player = Hex(0x1E6BFF),
        Parkour = Hex(0xC03CC8);

    /// <summary>How each unit template is drawn: colour, size in metres, and its name in the legend.</summary>
    static readonly Dictionary<string, (SKColor Colour, float Radius, bool Square, string Label)> UnitLooks = new()
    {
        ["monsters/grunt"] = (Hex(0xE03030), 0.8f, false, "runner"),
        ["combat/monsters/runner"] = (Hex(0xE03030), 0.8f, false, "runner"),
        ["monsters/shooter"] = (Hex(0x8A3CE0), 0.8f, false, "shooter"),
        ["combat/monsters/gunner"] = (Hex(0x8A3CE0), 0.8f, false, "shooter"),
        ["monsters/sweeper"] = (Hex(0xFF8A00), 0.9f, false, "sweeper"),
        ["combat/monsters/sweeper"] = (Hex(0xFF8A00), 0.9f, false, "sweeper"),
        ["turrets/turret"] = (Hex(0x404040), 1.0f, true, "turret"),
        ["combat/turrets/turret"] = (Hex(0x404040), 1.0f, true, "turret"),
        ["bosses/titan"] = (Hex(0x900018), 2.6f, false, "boss: titan"),
        ["bosses/horned"] = (Hex(0x00707A), 2.6f, false, "boss: horned"),
    };

    /// <summary>
    /// Read for the map symbols and again for the legend rows. A template missing here is drawn in
    /// Ink and listed under its own name.
    /// </summary>
    static readonly Dictionary<string, (SKColor Colour, string Label)> PickupLooks = new()
    {
        ["pickups/ammo"] = (Hex(0xFFD400), "ammo"),
        ["pickups/health"] = (Hex(0x20C040), "health"),
        ["pickups/grenade"] = (Hex(0x2E5E2E), "grenade"),
        ["pickups/thunder"] = (Hex(0x40E0FF), "thunder"),
    };

    /// <summary>
    /// Splits 0xRRGGBB into an opaque colour; each cast keeps the low eight bits. For example
    /// 0x6FA257 gives red 111, green 162, blue 87.
    /// </summary>
    static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Draws the level and writes it to <paramref name="pngPath"/>; <paramref name="fontPath"/> is the face for the labels.</summary>
    public static void Write(LevelFile level, string fontPath, string pngPath)
    {
        using var image = Draw(level, fontPath);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The file is opened only after drawing and encoding are done, so a failure in those
        // leaves an existing picture untouched. From here on an old file is overwritten.
        using var file = File.Create(pngPath);
        data.SaveTo(file);
    }

    /// <summary>
    /// The caller owns the returned image and must dispose it, as Write does. The level needs at
    /// least one stage, because the start marker reads the first.
    /// </summary>
    public static SKImage Draw(LevelFile level, string fontPath)
    {
        var layout = LevelLayout.Compute(level);
        var (min, max) = Bounds(layout);
        // Here Y means world Z. A span of 200 m gives 6.5 pixels per metre; 100 m would give 13
        // and is held at 9; 1000 m would give 1.3 and is raised to 3, making the map 3000 pixels
        // high. The label room below is divided by this scale so that it comes out at 170 pixels
        // for any level.
        float scale = Math.Clamp(TargetHeight / (max.Y - min.Y), MinScale, MaxScale);
        // room on the right for the stages' names
        max.X += LabelRoom / scale;
        // Rounded up, so that a part pixel at the right or lower edge is not cut off.
        int mapW = (int)MathF.Ceiling((max.X - min.X) * scale), mapH = (int)MathF.Ceiling((max.Y - min.Y) * scale);
        // A small level still gets 560 pixels of height for the legend; the strip left under the
        // map stays paper coloured.
        int width = mapW + LegendWidth, height = Math.Max(mapH, 560);

        // FromFile gives null when the face cannot be read, and the labels then use the system's
        // default face.
        using var typeface = SKTypeface.FromFile(fontPath) ?? SKTypeface.Default;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Paper);
        var view = new View(min, max, scale);
        using (var p = Fill(Ground)) c.DrawRect(0, 0, mapW, mapH, p);

        // The order is the stacking order: floors lie under the translucent zones, and gates,
        // pickups, units and the start marker stay visible on top. The legend comes last because
        // it repaints its column and so trims any stage label that runs past the map.
        DrawFloors(c, layout, view);
        DrawZones(c, layout, view);
        DrawPlaces(c, layout, view);
        DrawUnits(c, level, view);
        DrawStart(c, layout, view);
        DrawStageLabels(c, layout, view, typeface);
        DrawLegend(c, level, typeface, mapW, height, scale);
        return surface.Snapshot();
    }

    /// <summary>World X-Z to pixels: +X right, +Z up.</summary>
    readonly struct View(Vector2 min, Vector2 max, float scale)
    {
        public readonly float Scale = scale;
        /// <summary>
        /// Height is dropped, and Z is subtracted from the top edge because canvas rows count
        /// downwards. With min.X -14, max.Y 50 and scale 5, the world point X 6, Z 40 lands on
        /// pixel (100, 50).
        /// </summary>
        public SKPoint P(Vector3 w) => new((w.X - min.X) * Scale, (max.Y - w.Z) * Scale);
    }

    /// <summary>
    /// Measures floor outlines, units and pickups that have a position of their own. Zones, parkour
    /// marks and pickups placed along a road are not measured. The results hold world X in X and
    /// world Z in Y.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(LevelLayout layout)
    {
        // The limits start inverted, so the first point added sets both of them.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        void Add(Vector3 p) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        foreach (var s in layout.Stages)
        {
            foreach (var poly in s.Floor) foreach (var p in poly) Add(p);
            foreach (var u in s.Stage.Units) Add(u.Position);
            foreach (var pk in s.Stage.Pickups) if (pk.Position is { } pos) Add(pos);
        }
        // The margin goes on all four sides, which also keeps the height that Draw divides by at
        // 28 m or more once a point has been added.
        return (min - new Vector2(Margin), max + new Vector2(Margin));
    }

    static SKPaint Fill(SKColor colour) => new() { Color = colour, Style = SKPaintStyle.Fill, IsAntialias = true };
    /// <summary>
    /// The width is in pixels and the caller disposes the paint. Lines that stand for a real size
    /// pass metres times the view's scale; plain outlines pass a fixed width.
    /// </summary>
    static SKPaint Stroke(SKColor colour, float width) => new() { Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width, IsAntialias = true };

    /// <summary>
    /// Needs at least one point, given in order round the outline; the last is joined to the first.
    /// The caller disposes the path.
    /// </summary>
    static SKPath Polygon(View v, IReadOnlyList<Vector3> points)
    {
        var path = new SKPath();
        path.MoveTo(v.P(points[0]));
        for (int i = 1; i < points.Count; i++) path.LineTo(v.P(points[i]));
        path.Close();
        return path;
    }

    /// <summary>
    /// Goes up the left edge and back down the right one: left A, B and right C, D give A, B, D, C.
    /// Taking both edges forwards would make the outline cross itself.
    /// </summary>
    static SKPath Strip(View v, Vector3[] left, Vector3[] right)
    {
        var path = new SKPath();
        path.MoveTo(v.P(left[0]));
        for (int i = 1; i < left.Length; i++) path.LineTo(v.P(left[i]));
        for (int i = right.Length - 1; i >= 0; i--) path.LineTo(v.P(right[i]));
        path.Close();
        return path;
    }

    /// <summary>
    /// Platforms and arenas of every stage are painted before any road, so a road that meets or
    /// crosses one is seen on top of it.
    /// </summary>
    static void DrawFloors(SKCanvas c, LevelLayout layout, View v)
    {
        foreach (var s in layout.Stages)
        {
            if (s.Stage.Platform is { } platform)
            {
                using var path = Polygon(v, LevelLayout.PlatformCorners(platform));
                using (var p = Fill(Platform)) c.DrawPath(path, p);
                using (var p = Stroke(Rim, 2f)) c.DrawPath(path, p);
            }
            if (s.Stage.Arena is { } a)
            {
                // The ring is a single thick stroke centred between the radii. With radii 6 and 10
                // it is 4 m wide at radius 8 and so covers exactly 6 to 10; the rim lines are
                // drawn afterwards to keep both borders sharp.
                var centre = v.P(a.Center);
                using (var p = Fill(ArenaFloor)) c.DrawCircle(centre, a.MaxRadius * v.Scale, p);
                // the ring the player runs round, between the two radii
                using (var p = Stroke(Ring, (a.MaxRadius - a.MinRadius) * v.Scale)) c.DrawCircle(centre, (a.MaxRadius + a.MinRadius) * 0.5f * v.Scale, p);
                using (var p = Stroke(Rim, 3f)) c.DrawCircle(centre, a.MaxRadius * v.Scale, p);
                using (var p = Stroke(Rim.WithAlpha(140), 1.5f)) c.DrawCircle(centre, a.MinRadius * v.Scale, p);
            }
        }
        foreach (var path in layout.Paths)
            foreach (var section in path.Sections)
            {
                using var strip = Strip(v, section.Left, section.Right);
                // A defence stage's road lies on its platform, so it is painted slightly
                // see-through and without border lines.
                bool onDeck = section.Stage.Kind == StageKind.Defence;
                using (var p = Fill(onDeck ? Road.WithAlpha(200) : Road)) c.DrawPath(strip, p);
                if (section.Road.BorderHeight > 0f && !onDeck)
                    using (var p = Stroke(RoadEdge, 2f))
                    {
                        // This point mode joins the points as an open line, so the two borders are
                        // not connected across the road's ends.
                        c.DrawPoints(SKPointMode.Polygon, section.Left.Select(v.P).ToArray(), p);
                        c.DrawPoints(SKPointMode.Polygon, section.Right.Select(v.P).ToArray(), p);
                    }
            }
    }

    /// <summary>
    /// Converts a place given in the section's terms to a distance along the whole path's curve,
    /// then reads the point and the sideways direction there. Callers multiply Side by metres, so
    /// it must have length one.
    /// </summary>
    static (Vector3 Centre, Vector3 Side) OnRoad(LevelLayout.Section s, float at)
    {
        float d = s.DistanceAt(at);
        return (s.Path.Curve.PointAt(d), LevelLayout.Side(s.Path.Curve.TangentAt(d)));
    }

    static void Across(SKCanvas c, View v, LevelLayout.Section s, float at, float halfExtra, SKPaint paint)
    {
        var (centre, side) = OnRoad(s, at);
        // The extra is added at each end. On a 6 m road, 0.3 gives a line of 6.6 m that overlaps
        // the edges, and -0.4 one of 5.2 m that stays inside them.
        float half = s.Road.Width * 0.5f + halfExtra;
        c.DrawLine(v.P(centre - side * half), v.P(centre + side * half), paint);
    }

    static void DrawZones(SKCanvas c, LevelLayout layout, View v)
    {
        foreach (var s in layout.Stages)
        {
            var section = s.Section;
            // Both zones of a stage take the same path with different colours; the fills are
            // translucent so the floor shows through.
            foreach (var (zone, fill, edge) in new[] { (s.Stage.WakeUp, Wake, WakeEdge), (s.Stage.Checkpoint, Checkpoint.WithAlpha(90), Checkpoint) })
            {
                if (zone == null) continue;
                using var f = Fill(fill); using var e = Stroke(edge, 1.5f);
                // The first form that fits decides: a place on the stage's road, then centre and
                // radius, then centre and size. A road place in a stage without a section falls
                // through to the other two, and a zone that fits none is not drawn.
                if (zone.At is float at && section != null)
                {
                    var (centre, side) = OnRoad(section, at);
                    // Side turned a quarter turn on the ground gives the road's direction, here
                    // scaled to half the depth. Side (1, 0, 0) and depth 4 give (0, 0, 2). Its
                    // sign does not matter, since the box reaches equally far both ways.
                    var along = new Vector3(-side.Z, 0f, side.X) * zone.Depth * 0.5f;
                    float half = section.Road.Width * 0.5f;
                    // The corners go round the box in order; swapping two would draw a bow tie.
                    var box = new[] { centre - side * half - along, centre + side * half - along, centre + side * half + along, centre - side * half + along };
                    using var path = Polygon(v, box);
                    c.DrawPath(path, f); c.DrawPath(path, e);
                }
                else if (zone.Center is { } centre2 && zone.Radius is float r)
                {
                    // a ball round an arena would hide its ring: its edge alone, dashed
                    using var dashed = Stroke(edge, 2f);
                    dashed.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0f);
                    c.DrawCircle(v.P(centre2), r * v.Scale, dashed);
                }
                else if (zone.Center is { } centre3 && zone.Size is { } size)
                {
                    // Half the size on each axis. The box stays parallel to the world axes, as no
                    // turn is applied.
                    var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
                    using var path = Polygon(v, new[] { centre3 - h, centre3 + new Vector3(h.X, 0, -h.Z), centre3 + h, centre3 + new Vector3(-h.X, 0, h.Z) });
                    c.DrawPath(path, f); c.DrawPath(path, e);
                }
            }
        }
    }

    static void DrawPlaces(SKCanvas c, LevelLayout layout, View v)
    {
        foreach (var s in layout.Stages)
        {
            // a gate stands on the road leading in when the arena has none of its own
            var section = s.Section ?? s.Incoming;
            if (section != null)
                using (var gate = Stroke(Gate, 0.7f * v.Scale))
                {
                    if (s.Stage.StartGate is { } g0 && s.Section != null) Across(c, v, s.Section, g0.At, 0.3f, gate);
                    if (s.Stage.FinishGate is { } g1 && s.Section != null) Across(c, v, s.Section, g1.At, 0.3f, gate);
                }
            foreach (var pk in s.Stage.Parkour)
            {
                using var paint = Stroke(Parkour, 0.5f * v.Scale);
                // The negative extra keeps the mark 0.4 m inside each road edge, where a gate
                // reaches beyond it.
                if (pk.At is float at && s.Section != null) Across(c, v, s.Section, at, -0.4f, paint);
                else if (pk.Position is { } pos)
                {
                    // Off the road, the yaw turns the X axis to give the mark's direction. It
                    // reaches 2 m to each side, 4 m in all.
                    var side = Vector3.Transform(Vector3.UnitX, Quat.Euler(new Vector3(0f, pk.Yaw, 0f))) * 2f;
                    c.DrawLine(v.P(pos - side), v.P(pos + side), paint);
                }
            }
            foreach (var pk in s.Stage.Pickups)
            {
                Vector3 at;
                // A position of its own wins over a place on the road, where Offset moves the
                // pickup sideways from the centre line. A pickup with neither is left off the map,
                // though the legend still counts it.
                if (pk.Position is { } pos) at = pos;
                else if (pk.At is float t && s.Section != null) { var (centre, side) = OnRoad(s.Section, t); at = centre + side * pk.Offset; }
                else continue;
                var colour = PickupLooks.TryGetValue(pk.Template, out var look) ? look.Colour : Ink;
                Diamond(c, v.P(at), 0.9f * v.Scale, colour);
            }
        }
    }

    /// <summary>
    /// The radius is in pixels: the map passes a scaled size, the legend a fixed one.
    /// </summary>
    static void Diamond(SKCanvas c, SKPoint at, float r, SKColor colour)
    {
        using var path = new SKPath();
        path.MoveTo(at.X, at.Y - r); path.LineTo(at.X + r, at.Y); path.LineTo(at.X, at.Y + r); path.LineTo(at.X - r, at.Y); path.Close();
        using (var p = Fill(colour)) c.DrawPath(path, p);
        using (var p = Stroke(Ink, 1.2f)) c.DrawPath(path, p);
    }

    /// <summary>
    /// An unlisted template gets a small grey disc and its own name as label, so it still shows on
    /// the map and has its own legend row.
    /// </summary>
    static (SKColor Colour, float Radius, bool Square, string Label) LookOf(string template)
        => UnitLooks.TryGetValue(template, out var look) ? look : (Hex(0x606060), 0.8f, false, template);

    static void DrawUnits(SKCanvas c, LevelFile level, View v)
    {
        foreach (var stage in level.Stages)
            foreach (var u in stage.Units)
            {
                var look = LookOf(u.Template);
                var at = v.P(u.Position);
                // A floor of 3.5 pixels keeps small units visible on large maps: a radius of 0.8 m
                // is only 2.4 pixels at scale 3, but 7.2 at scale 9.
                float r = Math.Max(look.Radius * v.Scale, 3.5f);
                // a tick the way the unit faces
                var facing = Vector3.Transform(Vector3.UnitZ, Quat.Euler(new Vector3(0f, u.Yaw, 0f)));
                var tip = v.P(u.Position + facing * (look.Radius + 0.9f));
                // Runs from the unit's centre to 0.9 m beyond its radius. It is drawn before the
                // body, which then hides the inner part.
                using (var p = Stroke(Ink, 1.5f)) c.DrawLine(at, tip, p);
                using (var p = Fill(look.Colour))
                    if (look.Square) c.DrawRect(at.X - r, at.Y - r, 2 * r, 2 * r, p); else c.DrawCircle(at, r, p);
                using (var p = Stroke(Ink, 1.2f))
                    if (look.Square) c.DrawRect(at.X - r, at.Y - r, 2 * r, 2 * r, p); else c.DrawCircle(at, r, p);
            }
    }

    static void DrawStart(SKCanvas c, LevelLayout layout, View v)
    {
        var first = layout.Stages[0];
        // The place comes from LevelBuilder rather than being worked out again here, so the marker
        // follows its rule for the start.
        var (pos, rot) = LevelBuilder.StartPlace(first, first.Section);
        // Flattened to the ground and brought back to length one, so a tilted start does not
        // shorten the arrow. The direction must not be straight up or down, as nothing would be
        // left to normalise.
        var f = Vector3.Transform(Vector3.UnitZ, rot); f.Y = 0f; f = Vector3.Normalize(f);
        var side = LevelLayout.Side(f);
        // An arrowhead 3.4 m long and 2.8 m wide, its nose 2.2 m ahead of the start. It is sized
        // in metres and so grows with the scale.
        using var path = Polygon(v, new[] { pos + f * 2.2f, pos - f * 1.2f + side * 1.4f, pos - f * 1.2f - side * 1.4f });
        using (var p = Fill(Player)) c.DrawPath(path, p);
        using (var p = Stroke(SKColors.White, 1.5f)) c.DrawPath(path, p);
    }

    /// <summary>
    /// At most one decimal, with a point whatever the system's language: 5 gives "5" and 2.54 gives
    /// "2.5".
    /// </summary>
    static string Num(float x) => x.ToString("0.#", CultureInfo.InvariantCulture);

    static void DrawStageLabels(SKCanvas c, LevelLayout layout, View v, SKTypeface face)
    {
        using var font = new SKFont(face, 14f);
        using var ink = Fill(Ink);
        using var halo = new SKPaint { Color = SKColors.White.WithAlpha(220), Style = SKPaintStyle.Stroke, StrokeWidth = 4f, IsAntialias = true };
        foreach (var s in layout.Stages)
        {
            // beside the stage's floor, to the right of its widest point
            Vector3 anchor;
            // An arena decides the label's place before a platform does, and a platform before a
            // road. The label starts 1.5 m outside the outer radius, level with the centre. For a
            // platform the corner furthest right is used, the northern one on a tie.
            if (s.Stage.Arena is { } a) anchor = a.Center + new Vector3(a.MaxRadius + 1.5f, 0f, 0f);
            else if (s.Stage.Platform is { } pl) anchor = LevelLayout.PlatformCorners(pl).OrderByDescending(p => p.X).ThenByDescending(p => p.Z).First() + new Vector3(1f, 0f, 0f);
            else
            {
                // A stage with neither arena nor platform must have a road section; without one
                // this step fails.
                var sec = s.Section!;
                var mid = sec.Right[sec.Right.Length / 2];
                // X comes from the right edge's furthest point and Z from its middle point, so the
                // label sits about halfway along the road yet clear of its bends.
                anchor = sec.Right.OrderByDescending(p => p.X).First() with { Z = mid.Z } + new Vector3(1.5f, 0f, 0f);
            }
            string text = $"{s.Stage.Index + 1} {s.Stage.Name}";
            string kind = s.Stage.Kind switch { StageKind.Road => "road", StageKind.Defence => "stand", _ => "arena" };
            // the ground's height where it is not level with the plain
            string ground = "";
            // Heights within 5 cm of zero are not mentioned. The inner braces keep the next else
            // tied to the arena test and not to the height test.
            if (s.Stage.Arena is { } ring) { if (MathF.Abs(ring.Center.Y) > 0.05f) ground = $", ground {Num(ring.Center.Y)} m"; }
            else if (s.Stage.Road is { } road)
            {
                // The spread over all points decides whether the road counts as sloping, but the
                // text gives its first and last heights. Points at 0, 1 and 2 read "0 to 2 m"; a
                // road level at 2 reads "2 m" once.
                float low = road.Points.Min(p => p.Y), high = road.Points.Max(p => p.Y);
                if (high - low > 0.05f) ground = $", ground {Num(road.Points[0].Y)} to {Num(road.Points[^1].Y)} m";
                else if (MathF.Abs(low) > 0.05f) ground = $", ground {Num(low)} m";
            }
            string sub = kind + ground + $", {s.Stage.Units.Count} unit{(s.Stage.Units.Count == 1 ? "" : "s")}";
            var at = v.P(anchor);
            // The wide white outline goes under the ink, so the text stays readable over roads and
            // ground; the reverse order would cover the letters.
            c.DrawText(text, at.X, at.Y, SKTextAlign.Left, font, halo);
            c.DrawText(text, at.X, at.Y, SKTextAlign.Left, font, ink);
            using var small = new SKFont(face, 11f);
            c.DrawText(sub, at.X, at.Y + 14f, SKTextAlign.Left, small, halo);
            c.DrawText(sub, at.X, at.Y + 14f, SKTextAlign.Left, small, ink);
        }
    }

    static void DrawLegend(SKCanvas c, LevelFile level, SKTypeface face, int x0, int height, float scale)
    {
        // The column is repainted from the map's right edge, x0, down the full picture height.
        using (var p = Fill(Paper)) c.DrawRect(x0, 0, LegendWidth, height, p);
        using (var p = Stroke(Ink, 1f)) c.DrawLine(x0, 0, x0, height, p);
        using var title = new SKFont(face, 18f);
        using var font = new SKFont(face, 13f);
        using var ink = Fill(Ink);
        // The y value is the baseline of the next text line. Every part of the legend moves it
        // down, so adding a row shifts all that follows.
        float x = x0 + 14, y = 28;
        c.DrawText(level.Name, x, y, SKTextAlign.Left, title, ink);
        y += 20;
        int units = level.Stages.Sum(s => s.Units.Count);
        c.DrawText($"{level.Stages.Count} stages, {units} units", x, y, SKTextAlign.Left, font, ink);
        y += 26;

        // Puts the symbol's centre 10 pixels in and 5 above the baseline, level with the text,
        // then moves the shared y on by 21. Symbols must fit that height to stay clear of their
        // neighbours.
        void Row(string label, Action<SKPoint> symbol)
        {
            symbol(new SKPoint(x + 10, y - 5));
            c.DrawText(label, x + 28, y, SKTextAlign.Left, font, ink);
            y += 21;
        }
        Row("road (to width)", at => { using var p = Fill(Road); c.DrawRect(at.X - 9, at.Y - 6, 18, 12, p); using var e = Stroke(RoadEdge, 2f); c.DrawLine(at.X - 9, at.Y - 6, at.X + 9, at.Y - 6, e); c.DrawLine(at.X - 9, at.Y + 6, at.X + 9, at.Y + 6, e); });
        Row("defence stand", at => { using var p = Fill(Platform); c.DrawRect(at.X - 9, at.Y - 7, 18, 14, p); using var e = Stroke(Rim, 2f); c.DrawRect(at.X - 9, at.Y - 7, 18, 14, e); });
        Row("arena, its ring", at => { using var p = Fill(ArenaFloor); c.DrawCircle(at, 8, p); using var r = Stroke(Ring, 4f); c.DrawCircle(at, 6, r); using var e = Stroke(Rim, 2f); c.DrawCircle(at, 8, e); });
        Row("gate", at => { using var p = Stroke(Gate, 5f); c.DrawLine(at.X - 9, at.Y, at.X + 9, at.Y, p); });
        Row("wake-up zone", at => { using var p = Fill(Wake); c.DrawRect(at.X - 9, at.Y - 6, 18, 12, p); using var e = Stroke(WakeEdge, 1.5f); c.DrawRect(at.X - 9, at.Y - 6, 18, 12, e); });
        // The edge is grey here, while the map uses white, which would hardly show on the pale
        // paper.
        Row("checkpoint", at => { using var p = Fill(Checkpoint.WithAlpha(90)); c.DrawRect(at.X - 9, at.Y - 6, 18, 12, p); using var e = Stroke(Hex(0x909090), 1.5f); c.DrawRect(at.X - 9, at.Y - 6, 18, 12, e); });
        Row("parkour zone", at => { using var p = Stroke(Parkour, 4f); c.DrawLine(at.X - 9, at.Y, at.X + 9, at.Y, p); });
        Row("player's start", at => { using var path = new SKPath(); path.MoveTo(at.X, at.Y - 8); path.LineTo(at.X + 7, at.Y + 6); path.LineTo(at.X - 7, at.Y + 6); path.Close(); using var p = Fill(Player); c.DrawPath(path, p); });
        y += 6;

        // the kinds of unit this level has, with their numbers
        var kinds = level.Stages.SelectMany(s => s.Units).GroupBy(u => LookOf(u.Template).Label).OrderBy(g => g.Key, StringComparer.Ordinal);
        // Grouping is by label, so templates with the same label share a row: three
        // "monsters/grunt" and two "combat/monsters/runner" give "runner x5". The first unit's
        // look can stand for the group because listed templates with one label also share colour
        // and shape.
        foreach (var g in kinds)
        {
            var look = LookOf(g.First().Template);
            Row($"{g.Key} x{g.Count()}", at =>
            {
                using var p = Fill(look.Colour); using var e = Stroke(Ink, 1.2f);
                if (look.Square) { c.DrawRect(at.X - 6, at.Y - 6, 12, 12, p); c.DrawRect(at.X - 6, at.Y - 6, 12, 12, e); }
                else { c.DrawCircle(at, 6, p); c.DrawCircle(at, 6, e); }
            });
        }
        var pickups = level.Stages.SelectMany(s => s.Pickups).GroupBy(p => p.Template).OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var g in pickups)
        {
            // The two tuples differ in their element names, so the result has none and is read
            // through Item1 and Item2.
            var look = PickupLooks.TryGetValue(g.Key, out var l) ? l : (Ink, g.Key);
            Row($"{look.Item2} x{g.Count()}", at => Diamond(c, at, 7, look.Item1));
        }
        y += 10;

        // the scale: a bar of a round length near 100 pixels
        float metres = new[] { 5f, 10f, 20f, 25f, 50f }.First(m => m * scale >= 80f || m == 50f);
        // The shortest listed length that reaches 80 pixels is taken: 10 m (90 pixels) at scale 9,
        // 20 m (100) at scale 5, 50 m (150) at scale 3. Within the scale limits the bar stays at
        // or under 160 pixels, which leaves room for its number in the column.
        float len = metres * scale;
        using (var p = Stroke(Ink, 3f))
        {
            c.DrawLine(x, y, x + len, y, p);
            c.DrawLine(x, y - 5, x, y + 5, p);
            c.DrawLine(x + len, y - 5, x + len, y + 5, p);
        }
        c.DrawText($"{Num(metres)} m", x + len + 8, y + 5, SKTextAlign.Left, font, ink);
        y += 22;
        c.DrawText("north (+Z) up, +X right", x, y, SKTextAlign.Left, font, ink);
    }
}

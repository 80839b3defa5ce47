/*
 * Turns lines, trails, particles and ground shadows into coloured triangles written into spans
 * from FlatRoom, and draws world text as textured quads straight through Rlgl. GatherLines and
 * GatherTrails each fill the shared strip arrays for one object, test the points against sight and
 * pass the count to DrawStrip, so the arrays hold one strip at a time. GatherParticles and
 * GatherShadows build their shapes directly and return how many they emitted. Strips, particles
 * and text depend on the camera, so sight and the camera position passed in must belong to the
 * same view.
 */
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using Camera = Engine.Rendering.Camera;

namespace Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // strips, particles and shadows into the frame's flat buffer (see SceneRenderer.Flat); text in immediate mode

    static RColor ToRl(EColor c)
    {
        // The assignment converts to 8 bits a channel, so very faint alphas can become 0 here;
        // GatherParticles relies on that to skip them.
        Color32 k = c;
        return new RColor(k.R, k.G, k.B, k.A);
    }

    /// <summary>
    /// Parallel arrays: index i is one point's position, full width and colour. Entries past the
    /// current strip's count are left over from earlier strips and must not be read.
    /// </summary>
    Vector3[] stripPts = new Vector3[64];
    float[] stripW = new float[64];
    EColor[] stripC = new EColor[64];

    void EnsureStrip(int n)
    {
        // Grows to twice the request, so 65 points give room for 130. The three arrays are resized
        // together, which lets the length of one stand for all; call this before writing points.
        if (stripPts.Length >= n) return;
        Array.Resize(ref stripPts, n * 2); Array.Resize(ref stripW, n * 2); Array.Resize(ref stripC, n * 2);
    }

    /// <summary>A camera-facing strip through the points with a width and colour at each.</summary>
    void DrawStrip(int n, Vector3 camPos, EColor tint)
    {
        if (n < 2) return;
        Vector3 prevL = default, prevR = default;
        RColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            var p = stripPts[i];
            // The direction at a point runs from its previous to its next neighbour, clamped at
            // the ends. With four points, point 2 uses 1 and 3, while point 0 uses 0 and 1.
            var t = stripPts[Math.Min(i + 1, n - 1)] - stripPts[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(t, camPos - p);
            float len = side.Length();
            // The cross product vanishes when neighbours coincide or the strip runs straight at
            // the camera; a fixed axis then avoids dividing by zero.
            side = len > 1e-6f ? side / len : Vector3.UnitX;
            var h = side * (stripW[i] * 0.5f);
            var l = p - h; var r = p + h;
            var c = ToRl(stripC[i] * tint);
            if (i > 0)
            {
                // Every point after the first closes a quad with the one before, so n points emit
                // (n - 1) * 6 vertices. Both triangles share the diagonal from prevL to r.
                var v = FlatRoom(6);
                v[0] = new(prevL, prevC); v[1] = new(prevR, prevC); v[2] = new(r, c);
                v[3] = new(prevL, prevC); v[4] = new(r, c); v[5] = new(l, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
    }

    static EColor MaterialTint(Renderer r)
    {
        r.GetDrawColors(0, out var main, out _);
        // A renderer without materials gets white, which leaves the colours it multiplies
        // unchanged.
        return r.MaterialCount > 0 ? main : EColor.White;
    }

    void GatherLines(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
        var all = world.AllLines;
        for (int li = 0; li < all.Count; li++)
        {
            var line = all[li];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            // A loop visits its first position again to close: four positions give n = 5 and k
            // runs 0, 1, 2, 3, 0.
            int n = line.PositionCount + (line.Loop ? 1 : 0);
            EnsureStrip(n);
            for (int i = 0; i < n; i++)
            {
                int k = i % line.PositionCount;
                // The blend goes by point index, not by length along the line, so unevenly spaced
                // points stretch the gradient unevenly. A loop's closing point gets the end width
                // and colour.
                float t = n > 1 ? i / (float)(n - 1) : 0f;
                stripPts[i] = line.GetWorldPosition(k);
                stripW[i] = Mathf.Lerp(line.StartWidth, line.EndWidth, t) * line.WidthMultiplier;
                stripC[i] = EColor.Lerp(line.StartColor, line.EndColor, t);
            }
            // Half the widest width, so a strip whose centre line is just outside the view but
            // whose edge reaches in is kept. Widths 0.2 and 0.6 with a multiplier of 2 give 0.6.
            float pad = MathF.Max(line.StartWidth, line.EndWidth) * MathF.Abs(line.WidthMultiplier) * 0.5f;
            if (!sight.SeesPoints(stripPts.AsSpan(0, n), pad)) { counters.EffectsCulled++; continue; }
            DrawStrip(n, camPos, MaterialTint(line));
        }
    }

    void GatherTrails(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
        float now = Time.GameTime;
        var all = world.AllTrails;
        for (int ti = 0; ti < all.Count; ti++)
        {
            var trail = all[ti];
            if (!trail.IsActiveAndEnabled || trail.PositionCount == 0) continue;
            int laid = trail.PositionCount;
            int n = laid + (trail.HasHead ? 1 : 0);
            // One laid point is enough when there is a head, since the two together make a
            // segment.
            if (n < 2) continue;
            EnsureStrip(n);
            // Head first: width and colour run from start (new) to end (old).
            int w = 0;
            // The head is the object's present position at age 0, which joins the trail to the
            // moving object. The position is stored before Fill, because w++ moves on to the next
            // slot.
            if (trail.HasHead) { stripPts[w] = trail.Transform.Position; Fill(w++, 0f); }
            // Laid points are read from last index to first, each aged against the same now, so
            // one trail is shaded for a single moment.
            for (int i = laid - 1; i >= 0; i--) { stripPts[w] = trail.GetPosition(i); Fill(w++, trail.GetAge01(i, now)); }
            float pad = MathF.Max(trail.StartWidth, trail.EndWidth) * MathF.Abs(trail.WidthMultiplier) * 0.5f;
            if (!sight.SeesPoints(stripPts.AsSpan(0, n), pad)) { counters.EffectsCulled++; continue; }
            DrawStrip(n, camPos, MaterialTint(trail));

            void Fill(int i, float age)
            {
                stripW[i] = Mathf.Lerp(trail.StartWidth, trail.EndWidth, age) * trail.WidthMultiplier;
                stripC[i] = EColor.Lerp(trail.StartColor, trail.EndColor, age);
            }
        }
    }

    /// <summary>
    /// Emits a camera-facing diamond per visible particle and returns how many were emitted. The
    /// camera's right and up axes are read once and serve every particle.
    /// </summary>
    int GatherParticles(RenderWorld world, Camera cam, ref RenderCounters counters)
    {
        int total = 0;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var all = world.AllParticleSystems;
        for (int si = 0; si < all.Count; si++)
        {
            var ps = all[si];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var tint = ps.Material?.Color ?? EColor.White;
            var live = ps.LiveParticles;
            for (int i = 0; i < live.Length; i++)
            {
                var p = live[i];
                var c = ToRl(ps.ColorAt(p) * tint);
                // Tested after conversion to 8 bits, so a particle too faint to show costs no
                // position, size or view test.
                if (c.A == 0) continue;
                var pos = ps.WorldPosition(p);
                float h = ps.SizeAt(p) * 0.5f;
                // Particles are culled one by one, so EffectsCulled rises per particle here but
                // per whole strip for lines and trails.
                if (!sight.Sees(pos, h)) { counters.EffectsCulled++; continue; }
                var dx = right * h; var dy = up * h;
                // A diamond reads as a spark and costs two triangles.
                var v = FlatRoom(6);
                // Bottom, right, top, then bottom, top, left. The corners lie h from the centre,
                // so the particle's size is the diamond's full diagonal.
                v[0] = new(pos - dy, c); v[1] = new(pos + dx, c); v[2] = new(pos + dy, c);
                v[3] = new(pos - dy, c); v[4] = new(pos + dy, c); v[5] = new(pos - dx, c);
                total++;
            }
        }
        return total;
    }

    static Vector2[] MakeRim()
    {
        // One entry more than there are sides: the last repeats the first angle, so side k can
        // read k + 1 without wrapping.
        var rim = new Vector2[ShadowSides + 1];
        for (int i = 0; i <= ShadowSides; i++)
        {
            float a = i * MathF.Tau / ShadowSides;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    /// <summary>A dark disc under each shadowed object, fading to its rim and into the fog; culled by the view like meshes.</summary>
    int GatherShadows(RenderWorld world, RenderSettings settings, Vector3 camPos, ref RenderCounters counters)
    {
        var all = world.AllShadows;
        int drawn = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var shadow = all[i];
            if (!shadow.IsActiveAndEnabled) continue;
            // a big shadow (the boss's) carries further than a runner's
            float reach = settings.ShadowDistance * MathF.Max(1f, shadow.Radius * MathF.Abs(shadow.Transform.LossyScale.X) / BlobShadow.UnitRadius);
            // the ground is looked for only under shadows near enough to be drawn
            if (Vector3.DistanceSquared(shadow.Transform.Position, camPos) > (reach + BlobShadow.MaxDrop) * (reach + BlobShadow.MaxDrop)) continue;
            if (!shadow.TryGetGround(out var c, out float radius, out float darkness)) continue;
            if (!sight.Sees(c, radius)) continue;
            // Measured from the spot on the ground rather than from the object, and used for both
            // the distance fade and the fog.
            float d = Vector3.Distance(c, camPos);
            // far units go without: the shadow fades out over the last part of its distance
            darkness *= BlobShadow.DistanceFade(d, reach);
            darkness *= 1f - settings.FogAt(d);
            // At 0.005 the alpha would be about 1 of 255, so such a disc is dropped before it
            // takes any vertices.
            if (darkness <= 0.005f) continue;
            var mid = new RColor((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(darkness, 0f, 1f) * 255f));
            var edge = new RColor((byte)0, (byte)0, (byte)0, (byte)0);
            // the inner half keeps its full darkness; the outer ring fades it out
            var v = FlatRoom(ShadowSides * 9);
            // Each side takes nine vertices: three for the inner triangle and six for the ring
            // quad. w must end at exactly the ShadowSides * 9 reserved above.
            int w = 0;
            for (int k = 0; k < ShadowSides; k++)
            {
                var a = shadowRim[k]; var b = shadowRim[k + 1];
                // The disc lies level at the ground point's height whatever the slope: ia and ib
                // sit at half the radius, oa and ob on the rim.
                var ia = c + new Vector3(a.X * radius * 0.5f, 0f, a.Y * radius * 0.5f);
                var ib = c + new Vector3(b.X * radius * 0.5f, 0f, b.Y * radius * 0.5f);
                var oa = c + new Vector3(a.X * radius, 0f, a.Y * radius);
                var ob = c + new Vector3(b.X * radius, 0f, b.Y * radius);
                // wound to face up past the face culling that is off here anyway
                v[w++] = new(c, mid); v[w++] = new(ib, mid); v[w++] = new(ia, mid);
                v[w++] = new(ia, mid); v[w++] = new(ib, mid); v[w++] = new(ob, edge);
                v[w++] = new(ia, mid); v[w++] = new(ob, edge); v[w++] = new(oa, edge);
            }
            drawn++;
        }
        return drawn;
    }

    /// <summary>
    /// Draws only the texts whose AlwaysOnTop equals onTop, so covering all of them takes one call
    /// with each value. Depth state is not touched here and is the caller's to set.
    /// </summary>
    void DrawTexts(RenderWorld world, Vector3 camPos, bool onTop, ref RenderCounters counters)
    {
        var all = world.AllTexts;
        for (int ti = 0; ti < all.Count; ti++)
        {
            var text = all[ti];
            if (!text.IsActiveAndEnabled || text.AlwaysOnTop != onTop || string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) continue;
            if (!sight.Sees(text.Bounds)) { counters.EffectsCulled++; continue; }
            DrawText(text, camPos);
        }
    }

    void DrawText(TextMesh text, Vector3 camPos)
    {
        var tr = text.Transform;
        var m = tr.LocalToWorldMatrix;
        // Readable from either side: seen from the front (+Z) the text is mirrored back.
        bool mirror = Vector3.Dot(camPos - tr.Position, tr.Forward) > 0f;
        // Scales font pixels to the text's local units, making one line exactly CharacterSize
        // high. A base size of 32 and a CharacterSize of 0.5 give 1/64 a pixel.
        float unit = text.CharacterSize / font.BaseSize;
        var all = text.Text.AsSpan();
        // A trailing newline counts as one more, empty line and so shifts middle and lower
        // anchored text.
        int lineCount = all.Count('\n') + 1;
        float lineH = font.BaseSize * unit;
        float totalH = lineCount * lineH;
        // Height of the block's top above the origin. Two lines of 0.5 give 0 for upper, 0.5 for
        // middle and 1 for lower anchors, the last putting the bottom edge on the origin.
        float yTop = text.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => totalH * 0.5f,
            _ => totalH,
        };
        var col = ToRl(text.Color * MaterialTint(text));
        Rlgl.SetTexture(font.Texture.Id);
        var rest = all;
        for (int li = 0; li < lineCount; li++)
        {
            int nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            rest = nl < 0 ? default : rest[(nl + 1)..];
            // Each line is measured before it is drawn, since centred and right-aligned starts
            // depend on its width. It uses the same Advance as the drawing loop, so the two agree.
            float width = 0;
            foreach (char ch in line) width += Advance(ch) * unit;
            float x0 = text.Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -width * 0.5f,
                _ => -width,
            };
            float x = x0;
            float baseY = yTop - li * lineH;
            foreach (char ch in line)
            {
                int gi = Raylib.GetGlyphIndex(font, ch);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                // Local y points up while glyph offsets count down from the top of the line, hence
                // the subtraction.
                float gx = x + glyph.OffsetX * unit, gyTop = baseY - glyph.OffsetY * unit;
                float gw = rec.Width * unit, gh = rec.Height * unit;
                // Glyphs without an area emit no quad but still move x on below.
                if (gw > 0 && gh > 0)
                {
                    float tw = font.Texture.Width, th = font.Texture.Height;
                    float u0 = rec.X / tw, v0 = rec.Y / th, u1 = (rec.X + rec.Width) / tw, v1 = (rec.Y + rec.Height) / th;
                    var p00 = P(gx, gyTop - gh); var p10 = P(gx + gw, gyTop - gh);
                    var p11 = P(gx + gw, gyTop); var p01 = P(gx, gyTop);
                    // Asked before Begin, so a full batch is flushed between quads and never in
                    // the middle of one.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    // The lower corners take v1, because texture rows run downwards while local y
                    // runs up.
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p00.X, p00.Y, p00.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p10.X, p10.Y, p10.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p11.X, p11.Y, p11.Z);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p01.X, p01.Y, p01.Z);
                    Rlgl.End();
                }
                x += Advance(ch) * unit;
            }
        }
        // Lets go of the font texture, so later immediate drawing does not sample it.
        Rlgl.SetTexture(0);

        // Mirroring negates x about the text's origin before the world transform and leaves the
        // texture coordinates alone.
        Vector3 P(float lx, float ly) => Vector3.Transform(new Vector3(mirror ? -lx : lx, ly, 0), m);
    }

    /// <summary>
    /// Pen movement in font pixels; a glyph with no advance of its own falls back to its
    /// rectangle's width.
    /// </summary>
    float Advance(char ch)
    {
        int gi = Raylib.GetGlyphIndex(font, ch);
        float adv = font.Glyphs[gi].AdvanceX;
        return adv > 0 ? adv : font.Recs[gi].Width;
    }
}

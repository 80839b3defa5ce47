/*
 * Loads a font file into memory once and turns it into a glyph atlas for each pixel size that is
 * asked for. Metrics, glyph and atlas lookups all go through Get, which rounds and clamps the
 * size, then returns the cached face or builds it. Because a face may be built at a different size
 * from the one requested, LineMetrics and TryGetGlyph scale their results back by the ratio of the
 * two. Dispose unloads the raylib fonts and empties the cache.
 */
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop.UI;

/// <summary>
/// A TrueType font rasterised by raylib: one atlas per pixel size, made on first use, so text stays crisp at every
/// size and screen scale.
/// </summary>
public sealed unsafe class RaylibGlyphSource : IGlyphSource, IDisposable
{
    sealed class Face
    {
        public Raylib_cs.Font Font;
        public Engine.UI.Texture2D Atlas = null!;
        public readonly Dictionary<int, Glyph> Glyphs = new();
        public float Ascent, LineHeight;
    }

    static readonly int[] Codepoints = BuildCodepoints();
    readonly Dictionary<int, Face> faces = new();
    readonly byte[] fontData;
    readonly string fileType;

    public RaylibGlyphSource(string path)
    {
        Path = path;
        fontData = File.ReadAllBytes(path);
        fileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
    }

    public string Path { get; }
    public int AtlasCount => faces.Count;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (char c in "×•…°–—’“”€£¥±√∞←→↑↓▲▼★☠✓✗") list.Add(c);
        return list.ToArray();
    }

    // sizes round to even pixels above 24 so a growing number does not make a new atlas every frame
    static int Quantise(int px) => px <= 24 ? px : (px + 1) & ~1;

    Face Get(int pixelSize)
    {
        pixelSize = Math.Clamp(Quantise(pixelSize), 6, 256);
        if (faces.TryGetValue(pixelSize, out var f)) return f;
        f = new Face();
        fixed (byte* data = fontData)
        fixed (int* cps = Codepoints)
        {
            // raylib reads the file type as a C string, so the terminating zero is added by hand.
            var typeBytes = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
            fixed (byte* type = typeBytes)
                f.Font = LoadFontFromMemory((sbyte*)type, data, fontData.Length, pixelSize, cps, Codepoints.Length);
        }
        SetTextureFilter(f.Font.Texture, TextureFilter.Bilinear);
        // The engine texture is a single white pixel; the real atlas travels in BackendData, so
        // UVs must be computed from the raylib texture's size.
        f.Atlas = new Engine.UI.Texture2D($"font {pixelSize}", 1, 1, new[] { new Color32(255, 255, 255, 255) }) { BackendData = f.Font.Texture };
        float w = f.Font.Texture.Width, h = f.Font.Texture.Height;
        // the baseline sits where capital H ends
        float baseline = pixelSize * 0.8f;
        for (int i = 0; i < f.Font.GlyphCount; i++)
        {
            if (f.Font.Glyphs[i].Value == 'H') { baseline = f.Font.Glyphs[i].OffsetY + f.Font.Recs[i].Height; break; }
        }
        for (int i = 0; i < f.Font.GlyphCount; i++)
        {
            var gi = f.Font.Glyphs[i];
            var rec = f.Font.Recs[i];
            f.Glyphs[gi.Value] = new Glyph
            {
                Offset = new Vector2(gi.OffsetX, baseline - gi.OffsetY - rec.Height),
                Size = new Vector2(rec.Width, rec.Height),
                Advance = gi.AdvanceX > 0 ? gi.AdvanceX : rec.Width,
                UvMin = new Vector2(rec.X / w, 1f - (rec.Y + rec.Height) / h),
                UvMax = new Vector2((rec.X + rec.Width) / w, 1f - rec.Y / h),
            };
        }
        f.Ascent = baseline;
        f.LineHeight = pixelSize * 1.15f;
        faces[pixelSize] = f;
        return f;
    }

    public (float ascent, float lineHeight) LineMetrics(int pixelSize)
    {
        var f = Get(pixelSize);
        // Must repeat the rounding in Get: a request for 25 uses the 26 face and scales by 25/26,
        // and one for 300 uses 256 and scales up.
        float k = (float)pixelSize / Math.Clamp(Quantise(pixelSize), 6, 256);
        return (f.Ascent * k, f.LineHeight * k);
    }

    public bool TryGetGlyph(char c, int pixelSize, out Glyph glyph)
    {
        var f = Get(pixelSize);
        // Characters outside Codepoints are drawn as a question mark.
        if (!f.Glyphs.TryGetValue(c, out glyph) && !f.Glyphs.TryGetValue('?', out glyph)) return false;
        float k = (float)pixelSize / Math.Clamp(Quantise(pixelSize), 6, 256);
        if (k != 1f) { glyph.Offset *= k; glyph.Size *= k; glyph.Advance *= k; }
        return true;
    }

    public Engine.UI.Texture2D Atlas(int pixelSize) => Get(pixelSize).Atlas;

    public void Dispose()
    {
        foreach (var f in faces.Values) UnloadFont(f.Font);
        faces.Clear();
    }
}

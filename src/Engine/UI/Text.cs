namespace Engine.UI;

/// <summary>Whether text too wide for its rectangle wraps onto the next line or runs past the edge.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
/// <summary>Whether lines below the rectangle are dropped or drawn past the edge.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
/// <summary>The weight text is drawn in.</summary>
public enum FontStyle { Normal, Bold }

/// <summary>Text laid out in its rectangle: size, alignment, colour, wrapping and overflow. Laid out again only when it changes.</summary>
public sealed class Text : Graphic
{
    string text = "";
    float fontSize = 40f;
    TextAnchor alignment = TextAnchor.MiddleCenter;
    HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    VerticalWrapMode vWrap = VerticalWrapMode.Overflow;
    Font? font;
    float lineSpacing = 1f;
    int atlasSize;

    public string Value { get => text; set { value ??= ""; if (text != value) { text = value; SetDirty(); RectTransform.MarkLayoutChanged(); } } }
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; SetDirty(); RectTransform.MarkLayoutChanged(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SetDirty(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => hWrap; set { if (hWrap != value) { hWrap = value; SetDirty(); RectTransform.MarkLayoutChanged(); } } }
    public VerticalWrapMode VerticalOverflow { get => vWrap; set { if (vWrap != value) { vWrap = value; SetDirty(); } } }
    public Font Font { get => font ?? Font.Default; set { if (font != value) { font = value; SetDirty(); RectTransform.MarkLayoutChanged(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; SetDirty(); RectTransform.MarkLayoutChanged(); } } }
    public FontStyle FontStyle { get; set; }

    /// <summary>The pixel size the glyphs are rasterised at: crisp on the screen at the canvas's scale.</summary>
    public int PixelSize => Math.Max(4, (int)MathF.Round(fontSize * (Canvas?.ScaleFactor ?? 1f) * EngineHost.Current!.DisplayScale));

    public override Texture2D MainTexture => Font.Glyphs.Atlas(atlasSize > 0 ? atlasSize : PixelSize);

    protected override int ScaleKey() => PixelSize * 31 + Font.GetHashCode();

    /// <summary>Width of a single line in canvas units.</summary>
    public float MeasureWidth(string s)
    {
        int px = PixelSize;
        float k = fontSize / px, w = 0f;
        foreach (char ch in s) if (Font.Glyphs.TryGetGlyph(ch, px, out var g)) w += g.Advance;
        return w * k;
    }

    // layout asks for preferred sizes every frame: they are kept until the text, its look or its width change
    (string text, int px, float size, float spacing, HorizontalWrapMode wrap, Font font, float width) prefKey;
    float prefWidth, prefHeight;

    void RefreshPreferred()
    {
        int px = PixelSize;
        float width = RectTransform.Rect.Width;
        var key = (text, px, fontSize, lineSpacing, hWrap, Font, width);
        if (key.Equals(prefKey)) return;
        prefKey = key;
        float k = fontSize / px, best = 0f, w = 0f;
        var glyphs = Font.Glyphs;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n') { best = MathF.Max(best, w); w = 0f; continue; }
            if (glyphs.TryGetGlyph(text[i], px, out var g)) w += g.Advance * k;
        }
        prefWidth = best;
        if (text.Length == 0) { prefHeight = 0f; return; }
        var (_, lineHeightPx) = glyphs.LineMetrics(px);
        BreakLines(width, px, k);
        prefHeight = lines.Count * lineHeightPx * k * lineSpacing;
    }

    /// <summary>Width of the longest line, unwrapped, canvas units.</summary>
    public float PreferredWidth { get { RefreshPreferred(); return prefWidth; } }

    /// <summary>Height of the lines the text breaks into at its rectangle's width, canvas units.</summary>
    public float PreferredHeight { get { RefreshPreferred(); return prefHeight; } }

    readonly List<(int start, int length, float width)> lines = new();

    // its glyphs are drawn into the atlas as they are first asked for: room for a quad a letter, without asking
    protected override bool BuildsAhead => false;
    protected override int MostCorners(int now) => Math.Max(now, 6 * text.Length);
    // a line a word at most, when it wraps
    protected override void MakeOwnRoom() => lines.EnsureCapacity(Math.Max(4, text.AsSpan().Count(' ') + text.AsSpan().Count('\n') + 1));

    protected override void PopulateMesh(List<UIVertex> into, Rect r)
    {
        int px = PixelSize;
        atlasSize = px;
        if (text.Length == 0) return;
        var glyphs = Font.Glyphs;
        float k = fontSize / px;
        var (ascent, lineHeightPx) = glyphs.LineMetrics(px);
        float lineHeight = lineHeightPx * k * lineSpacing;
        BreakLines(r.Width, px, k);

        float blockHeight = lines.Count * lineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + blockHeight * 0.5f, _ => r.YMin + blockHeight };
        Color32 c = VertexColor;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, length, width) = lines[li];
            float baseline = top - li * lineHeight - ascent * k;
            if (vWrap == VerticalWrapMode.Truncate && baseline - (lineHeightPx - ascent) * k < r.YMin - 0.5f && li > 0) break;
            float x = col switch { 0 => r.XMin, 1 => r.Center.X - width * 0.5f, _ => r.XMax - width };
            for (int i = start; i < start + length; i++)
            {
                if (!glyphs.TryGetGlyph(text[i], px, out var g)) continue;
                if (g.Size.X > 0 && g.Size.Y > 0)
                {
                    var min = new Vector2(x + g.Offset.X * k, baseline + g.Offset.Y * k);
                    AddQuad(into, min, min + g.Size * k, c, g.UvMin, g.UvMax);
                }
                x += g.Advance * k;
            }
        }
    }

    void BreakLines(float maxWidth, int px, float k)
    {
        lines.Clear();
        var glyphs = Font.Glyphs;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add((lineStart, i - lineStart, width));
                lineStart = i + 1; lastSpace = -1; width = 0f;
                continue;
            }
            char ch = text[i];
            float adv = glyphs.TryGetGlyph(ch, px, out var g) ? g.Advance * k : 0f;
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            if (hWrap == HorizontalWrapMode.Wrap && width + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (int j = lineStart; j < i; j++) width += glyphs.TryGetGlyph(text[j], px, out var gj) ? gj.Advance * k : 0f;
                }
                else
                {
                    lines.Add((lineStart, i - lineStart, width));
                    lineStart = i; width = 0f;
                }
                lastSpace = -1;
            }
            width += adv;
        }
    }
}

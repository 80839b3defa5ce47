namespace Engine.UI;

/// <summary>How an image draws its sprite: stretched, nine-sliced, or filled part way.</summary>
public enum ImageType { Simple, Sliced, Filled }
/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle, optionally showing a sprite, sliced into nine, or filled partly.</summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Horizontal;
    float fillAmount = 1f;
    int fillOrigin;
    bool fillClockwise = true;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SetDirty(); } } }
    public ImageType Type { get => type; set { if (type != value) { type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetDirty(); } } }
    /// <summary>0 … 1 of the image shown when filled.</summary>
    public float FillAmount { get => fillAmount; set { value = Mathf.Clamp01(value); if (fillAmount != value) { fillAmount = value; SetDirty(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 left, 2 top, 3 right.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetDirty(); } } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetDirty(); } } }
    /// <summary>Scale of the nine-slice borders against the sprite's pixels.</summary>
    public float BorderScale { get; set; } = 1f;

    public override Texture2D MainTexture => sprite?.Texture ?? Texture2D.White;

    // nine quads sliced, a fan of 48 triangles filled round, one quad otherwise
    protected override int MostCorners(int now) => Math.Max(now,
        type == ImageType.Sliced ? 54 : type == ImageType.Filled && fillMethod == FillMethod.Radial360 ? 3 * RadialSegments : 6);

    protected override void PopulateMesh(List<UIVertex> into, Rect r)
    {
        Color32 c = VertexColor;
        var min = new Vector2(r.XMin, r.YMin);
        var max = new Vector2(r.XMax, r.YMax);
        if (type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero) { Sliced(into, r, c); return; }
        if (type != ImageType.Filled || fillAmount >= 1f) { AddQuad(into, min, max, c, Vector2.Zero, Vector2.One); return; }
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == 0) AddQuad(into, min, new Vector2(r.XMin + r.Width * fillAmount, max.Y), c, Vector2.Zero, new Vector2(fillAmount, 1));
                else AddQuad(into, new Vector2(r.XMax - r.Width * fillAmount, min.Y), max, c, new Vector2(1 - fillAmount, 0), Vector2.One);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == 0) AddQuad(into, min, new Vector2(max.X, r.YMin + r.Height * fillAmount), c, Vector2.Zero, new Vector2(1, fillAmount));
                else AddQuad(into, new Vector2(min.X, r.YMax - r.Height * fillAmount), max, c, new Vector2(0, 1 - fillAmount), Vector2.One);
                break;
            default:
                Radial(into, r, c);
                break;
        }
    }

    const int RadialSegments = 48;

    void Radial(List<UIVertex> into, Rect r, Color32 c)
    {
        // a fan from the centre; the origin side's angle, turning clockwise or not
        float start = fillOrigin switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f } * Mathf.Deg2Rad;
        float sweep = fillAmount * MathF.PI * 2f * (fillClockwise ? -1f : 1f);
        var centre = r.Center;
        var half = r.Size * 0.5f;
        int n = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fillAmount));
        Vector2 Point(float a) => centre + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y) * 1.4143f;
        Vector2 Uv(Vector2 p) => new((p.X - r.X) / MathF.Max(r.Width, 1e-5f), (p.Y - r.Y) / MathF.Max(r.Height, 1e-5f));
        for (int i = 0; i < n; i++)
        {
            var p0 = Clamp(Point(start + sweep * i / n), r);
            var p1 = Clamp(Point(start + sweep * (i + 1) / n), r);
            into.Add(new UIVertex(centre, c, Uv(centre)));
            into.Add(new UIVertex(p0, c, Uv(p0)));
            into.Add(new UIVertex(p1, c, Uv(p1)));
        }
    }

    static Vector2 Clamp(Vector2 p, Rect r) => new(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));

    void Sliced(List<UIVertex> into, Rect r, Color32 c)
    {
        var s = sprite!;
        var b = s.Border * BorderScale; // left, bottom, right, top in canvas units
        float tw = s.Texture.Width, th = s.Texture.Height;
        // borders never overlap on a small rectangle
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        // on the stack: a bar rebuilt as it shrinks makes no garbage
        Span<float> xs = [r.XMin, r.XMin + b.X * kx, r.XMax - b.Z * kx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * ky, r.YMax - b.W * ky, r.YMax];
        Span<float> us = [0, s.Border.X / tw, 1 - s.Border.Z / tw, 1];
        Span<float> vs = [0, s.Border.Y / th, 1 - s.Border.W / th, 1];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                AddQuad(into, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
    }
}

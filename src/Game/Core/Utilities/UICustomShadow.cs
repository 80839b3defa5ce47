using Engine.UI;

/// <summary>
/// A shadow under an interface graphic (effect colour, distance, use-graphic-alpha), with the vertex routine the
/// outline effects repeat around the graphic.
/// </summary>
public class UICustomShadow : Behaviour, IMeshModifier
{
    public const float COLOR32_TO_COLOR_MULT = 1f / 255f;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset of the copies, canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
    /// <summary>The copies fade with the graphic, much faster than it does.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>
    /// Turns verts[start..end) into the offset, coloured shadow and appends their untouched copies after the list,
    /// so the copies draw on top. Allocates nothing once the list has the room.
    /// </summary>
    public void ApplyEffectZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        int needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.Position = new Vector2(v.Position.X + x, v.Position.Y + y);
            var c = color;
            if (UseGraphicAlpha) c.A = (byte)(color.A * ShadowAlphaFactor(verts[i].Color.A) / 255);
            v.Color = c;
            verts[i] = v;
        }
    }

    /// <summary>The graphic's alpha to the fifth power, as a byte: half opacity casts a shadow of about 3 %.</summary>
    public static byte ShadowAlphaFactor(byte graphicAlpha)
    {
        float a = graphicAlpha * COLOR32_TO_COLOR_MULT;
        return (byte)(a * a * a * a * a * 255f);
    }

    public virtual void ModifyMesh(List<UIVertex> vertices)
    {
        if (!IsActiveAndEnabled || vertices.Count == 0) return;
        ApplyEffectZeroAlloc(vertices, EffectColor, 0, vertices.Count, EffectDistance.X, EffectDistance.Y);
    }

    /// <summary>Copies the vertex stream into the shared list, at least five times its size in room.</summary>
    protected static void ReadStream(List<UIVertex> from, List<UIVertex> into)
    {
        into.Clear();
        if (into.Capacity < from.Count * 5) into.Capacity = from.Count * 5;
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }

    protected static void WriteStream(List<UIVertex> from, List<UIVertex> into)
    {
        into.Clear();
        if (into.Capacity < from.Count) into.Capacity = from.Count;
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }
}

namespace Engine.UI;

/// <summary>A mesh modifier that draws a darker copy of the graphic, offset, beneath it: lifts panels and text off what is behind.</summary>
public sealed class Shadow : Behaviour, IMeshModifier
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.45f);
    /// <summary>Offset of the copy, canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -8f);
    /// <summary>Multiply the copy's alpha by the graphic's own (so a fading graphic's shadow fades with it).</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public void ModifyMesh(List<UIVertex> vertices)
    {
        int n = vertices.Count;
        if (n == 0) return;
        // the copies go first so the graphic draws over its shadow
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            Color c = EffectColor;
            if (UseGraphicAlpha) c.A *= v.Color.A / 255f;
            vertices.Add(new UIVertex(v.Position + EffectDistance, c, v.UV));
        }
        for (int i = 0; i < n; i++)
        {
            (vertices[i], vertices[n + i]) = (vertices[n + i], vertices[i]);
        }
    }
}

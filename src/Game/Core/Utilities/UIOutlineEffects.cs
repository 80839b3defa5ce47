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

namespace Engine.UI
{
    /// <summary>An outline of eight shadow copies around the graphic (corners and sides).</summary>
    public class UIOutline8 : UICustomShadow
    {
        public const float SR2 = 1.41421f;

        static readonly List<UIVertex> shared = new(128);

        public override void ModifyMesh(List<UIVertex> vertices)
        {
            if (!IsActiveAndEnabled || vertices.Count == 0) return;
            ReadStream(vertices, shared);
            var d = EffectDistance;
            Color32 c = EffectColor;
            int start = 0, end = shared.Count;
            Run(c, ref start, ref end, d.X, d.Y);
            Run(c, ref start, ref end, d.X, -d.Y);
            Run(c, ref start, ref end, -d.X, d.Y);
            Run(c, ref start, ref end, -d.X, -d.Y);
            Run(c, ref start, ref end, 0f, -SR2 * d.Y);
            Run(c, ref start, ref end, 0f, SR2 * d.Y);
            Run(c, ref start, ref end, -SR2 * d.X, 0f);
            Run(c, ref start, ref end, SR2 * d.X, 0f);
            WriteStream(shared, vertices);
        }

        // each run works on the copies the previous one appended
        void Run(Color32 c, ref int start, ref int end, float x, float y)
        {
            ApplyEffectZeroAlloc(shared, c, start, end, x, y);
            int n = end - start;
            start = end;
            end = start + n;
        }
    }

    /// <summary>A four-corner outline with two copies pushed down: outlined text that sits on a drop shadow.</summary>
    public class UIOutlineShadow : UICustomShadow
    {
        public float shadowOffset = -1f;
        /// <summary>Use the distances as they are instead of scaling them with the font size.</summary>
        public bool textAbsoluteValues;
        public Text? text;

        static readonly List<UIVertex> shared = new(128);

        protected override void Awake() => text = GetComponent<Text>();

        public override void ModifyMesh(List<UIVertex> vertices)
        {
            if (!IsActiveAndEnabled || vertices.Count == 0) return;
            var d = EffectDistance;
            float s = shadowOffset;
            if (!textAbsoluteValues && text != null)
            {
                float k = text.FontSize * 0.01f;
                d *= k;
                s *= k;
            }
            ReadStream(vertices, shared);
            Color32 c = EffectColor;
            int start = 0, end = shared.Count;
            Run(c, ref start, ref end, d.X, d.Y);
            Run(c, ref start, ref end, d.X, -d.Y);
            Run(c, ref start, ref end, -d.X, d.Y);
            Run(c, ref start, ref end, -d.X, -d.Y);
            Run(c, ref start, ref end, d.X, s - d.Y);
            Run(c, ref start, ref end, -d.X, s - d.Y);
            WriteStream(shared, vertices);
        }

        void Run(Color32 c, ref int start, ref int end, float x, float y)
        {
            ApplyEffectZeroAlloc(shared, c, start, end, x, y);
            int n = end - start;
            start = end;
            end = start + n;
        }
    }
}

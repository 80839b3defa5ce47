namespace Engine.UI;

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

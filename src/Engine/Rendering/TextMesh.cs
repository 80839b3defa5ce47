namespace Engine.Rendering;

/// <summary>Where the text sits around its object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world, in its object's XY plane; the renderer keeps it readable from either side.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units (before the transform's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Drawn over the scene (labels that must never hide behind geometry).</summary>
    public bool AlwaysOnTop { get; set; }

    public override Bounds Bounds
    {
        get
        {
            int lines = 1, longest = 0, cur = 0;
            foreach (char ch in Text) { if (ch == '\n') { lines++; cur = 0; } else longest = Math.Max(longest, ++cur); }
            var s = Transform.LossyScale;
            float w = longest * CharacterSize * 0.6f * MathF.Abs(s.X), h = lines * CharacterSize * MathF.Abs(s.Y);
            float r = MathF.Max(w, h);
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Texts, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Texts, this);
}

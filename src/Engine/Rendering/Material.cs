namespace Engine.Rendering;

/// <summary>
/// A shared look: named colours and floats and a shader. Changing a shared material changes every renderer
/// that uses it; a per-renderer change goes through a <see cref="MaterialPropertyBlock"/> instead.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    Color mainColor = Color.White;
    Color overrideColor = ShaderProperties.NoOverride;
    static int nextId;

    public Material(string name = "Material", Shader? shader = null)
    {
        Name = name;
        Shader = shader ?? Shader.Standard;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(Color color, string name = "Material", Shader? shader = null) : this(name, shader) { mainColor = color; }

    /// <summary>A copy with the same values (a new material: changing it leaves the source alone).</summary>
    public Material(Material source) : this(source.Name, source.Shader)
    {
        mainColor = source.mainColor;
        overrideColor = source.overrideColor;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        Transparent = source.Transparent;
        FlatShading = source.FlatShading;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
    }

    /// <summary>Stable identity for grouping draws.</summary>
    internal int Id { get; }
    public string Name { get; set; }
    public Shader Shader { get; set; }
    /// <summary>Blended over what is behind it and drawn after the opaque scene, far to near.</summary>
    public bool Transparent { get; set; }
    /// <summary>One normal per face (the low-poly look); false: smooth vertex normals.</summary>
    public bool FlatShading { get; set; } = true;
    /// <summary>Both faces drawn (flat cards, markers seen from below).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Later queues draw later inside the opaque or transparent pass.</summary>
    public int RenderQueue { get; set; }

    public Color Color { get => mainColor; set => mainColor = value; }

    /// <summary>Materials with equal keys draw the same way (colours aside) and may share one draw call.</summary>
    internal int StateKey => (RenderQueue & 0xFFFFFF) << 4 | (Shader.Lit ? 1 : 0) | (FlatShading ? 2 : 0) | (DoubleSided ? 4 : 0) | (Transparent ? 8 : 0);
    internal Color OverrideColor => overrideColor;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ShaderProperties.Color) mainColor = value;
        else if (name == ShaderProperties.ColorOverride) overrideColor = value;
        else colors[name] = value;
    }

    /// <summary>The named colour; a colour never set reads as clear black, except the main colour (white) and the override (no tint).</summary>
    public Color GetColor(string name)
    {
        if (name == ShaderProperties.Color) return mainColor;
        if (name == ShaderProperties.ColorOverride) return overrideColor;
        return colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public bool HasProperty(string name) => name is ShaderProperties.Color or ShaderProperties.ColorOverride || colors.ContainsKey(name) || floats.ContainsKey(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public override string ToString() => $"Material '{Name}'";
}

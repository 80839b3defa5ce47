namespace Engine.Rendering;

/// <summary>
/// Per-renderer (or per material slot) values laid over the shared material without copying it.
/// A renderer keeps its own copy of the values given to <c>SetPropertyBlock</c>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal bool HasMain, HasOverride;
    internal Color Main, Override;

    public bool IsEmpty => !HasMain && !HasOverride && colors.Count == 0 && floats.Count == 0;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ShaderProperties.Color) { Main = value; HasMain = true; }
        else if (name == ShaderProperties.ColorOverride) { Override = value; HasOverride = true; }
        else colors[name] = value;
    }

    /// <summary>The colour set under this name, or clear black when none is set.</summary>
    public Color GetColor(string name)
    {
        if (name == ShaderProperties.Color) return HasMain ? Main : Color.Clear;
        if (name == ShaderProperties.ColorOverride) return HasOverride ? Override : Color.Clear;
        return colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public bool HasColor(string name) => name == ShaderProperties.Color ? HasMain : name == ShaderProperties.ColorOverride ? HasOverride : colors.ContainsKey(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void Clear()
    {
        HasMain = HasOverride = false;
        colors.Clear(); floats.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        HasMain = other.HasMain; Main = other.Main;
        HasOverride = other.HasOverride; Override = other.Override;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }
}

namespace Engine.Rendering;

/// <summary>How a material is drawn. The game compares shaders by reference (a material's shader is in a list or not).</summary>
public sealed class Shader
{
    Shader(string name, bool lit) { Name = name; Lit = lit; }
    public string Name { get; }
    /// <summary>Diffuse and ambient light with fog; otherwise the colour as it is (with fog).</summary>
    public bool Lit { get; }

    public static readonly Shader Standard = new("Korvath/Lit", true);
    public static readonly Shader Unlit = new("Korvath/Unlit", false);

    public static Shader? Find(string name) => name == Standard.Name ? Standard : name == Unlit.Name ? Unlit : null;
    public override string ToString() => Name;
}

namespace Engine.Rendering;

/// <summary>Colour names every material understands.</summary>
public static class ShaderProperties
{
    public const string Color = "_Color";
    /// <summary>A tint laid over the lit colour; its alpha is the strength (the rest value (1, 1, 1, 0) is no tint).</summary>
    public const string ColorOverride = "_ColorOverride";
    public static readonly Color NoOverride = new(1, 1, 1, 0);
}

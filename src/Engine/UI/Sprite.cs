namespace Engine.UI;

/// <summary>A region of a texture with optional nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Texture = texture; Border = border; PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string Name => Texture.Name;
}

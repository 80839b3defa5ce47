namespace Engine.UI;

/// <summary>One vertex of an interface mesh: a position in canvas units, a colour and a texture coordinate.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color32 Color;
    public Vector2 UV;
    public UIVertex(Vector2 position, Color32 color, Vector2 uv) { Position = position; Color = color; UV = uv; }
}

namespace Engine.UI;

/// <summary>Pixels made in code (rounded panels, rings, icons) or a font atlas, uploaded by the window on first use.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"Texture '{name}' needs {width * height} pixels, got {pixels.Length}.");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top.</summary>
    public Color32[] Pixels { get; }
    public int Version { get; private set; }
    public object? BackendData { get; set; }
    public void MarkChanged() => Version++;

    public static readonly Texture2D White = new("white", 1, 1, new[] { new Color32(255, 255, 255, 255) });

    /// <summary>A texture from a function of the pixel centre in 0…1 (origin top-left) to a colour.</summary>
    public static Texture2D Generate(string name, int width, int height, Func<float, float, Color32> pixel)
    {
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = pixel((x + 0.5f) / width, (y + 0.5f) / height);
        return new Texture2D(name, width, height, px);
    }
}

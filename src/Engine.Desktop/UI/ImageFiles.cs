using Engine.UI;
using Raylib_cs;
using Texture2D = Engine.UI.Texture2D;

namespace Engine.Desktop.UI;

/// <summary>Picture files (PNG) read into the interface's textures; the file is only read, never written or kept open.</summary>
public static class ImageFiles
{
    /// <summary>The picture at <paramref name="path"/> as a texture; null, saying why, when it is missing or cannot be read.</summary>
    public static unsafe Texture2D? TryLoad(string path, out string? why)
    {
        why = null;
        if (!File.Exists(path)) { why = $"'{path}' does not exist"; return null; }
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) { why = $"'{path}' is not a picture raylib can read (PNG expected)"; return null; }
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Color32[image.Width * image.Height];
                // both count rows from the top
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
                return new Texture2D(Path.GetFileName(path), image.Width, image.Height, pixels);
            }
            finally { Raylib.UnloadImageColors(colours); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}

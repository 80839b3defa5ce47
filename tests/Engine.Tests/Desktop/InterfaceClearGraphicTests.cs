/*
 * Puts one image on a canvas, changes its opacity and reads from the interface layer how many
 * triangles the last frame drew. A fully clear image must add none, while a barely visible one
 * must still be drawn.
 */
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A graphic whose every corner would be drawn clear costs no pixels.</summary>
[Collection(DesktopWindowCollection.Name)]
public class InterfaceClearGraphicTests
{
    [DisplayFact]
    public void A_clear_graphic_is_not_drawn_and_a_faint_one_is()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "clear graphic test", FrameRate = 0 });
        var layer = new InterfaceLayer();
        window.Drawer.Add(layer);
        var canvasObj = SceneObject.Create<RectTransform>("canvas");
        canvasObj.AddComponent<Canvas>();
        var area = SceneObject.Create<RectTransform>("touch area");
        area.Transform.SetParent(canvasObj.Transform, false);
        ((RectTransform)area.Transform).SizeDelta = new Vector2(200f, 200f);
        var image = area.AddComponent<Image>();

        // Sets the opacity and runs two frames before reading, so the count belongs to a frame
        // drawn wholly after the change.
        int Triangles(float alpha)
        {
            image.Color = Color.White.WithAlpha(alpha);
            for (int i = 0; i < 2; i++) Assert.True(window.RunFrame());
            return layer.TrianglesLastFrame;
        }

        // A plain rectangle is two triangles, and it is the sole graphic on the canvas.
        Assert.Equal(2, Triangles(1f));
        Assert.Equal(0, Triangles(0f));
        // one step of opacity still shows
        Assert.Equal(2, Triangles(2f / 255f));
        // Going back to clear after being drawn shows that the earlier geometry is dropped.
        Assert.Equal(0, Triangles(0f));
    }
}

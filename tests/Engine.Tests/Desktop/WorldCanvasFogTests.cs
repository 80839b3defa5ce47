/*
 * Moves one world-space bar to several depths in front of a camera and reads from the interface
 * layer how many triangles it drew and how many canvases it left out for fog. The local function
 * At sets the depth, runs frames and returns both counts, so each assertion is one position under
 * the current fog settings.
 */
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

/// <summary>World-space displays (bars over units) fade into the fog with the scene and come back out of it.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WorldCanvasFogTests
{
    [DisplayFact]
    public void A_world_canvas_beyond_the_fog_is_left_out_and_drawn_again_once_it_comes_near()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "fog test", FrameRate = 0 });
        // With no main camera the point gets a negative depth instead of a screen position.
        var layer = new InterfaceLayer { WorldToScreen = p => Camera.Main is { } c ? c.WorldToScreenPoint(p) : new Vector3(0f, 0f, -1f) };
        window.Drawer.Add(layer);
        var settings = RenderWorld.Of(host).Settings;
        settings.Fog = true;
        settings.FogStart = 20f;
        settings.FogEnd = 40f;
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();

        var canvasObj = SceneObject.Create<RectTransform>("bar canvas");
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvasObj.Transform;
        rt.SizeDelta = new Vector2(100f, 20f);
        // Scales the 100 by 20 rectangle down to 1 by 0.2 world units.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvasObj.AddComponent<Image>().Color = Color.FromHex(0xE8413C);

        (int Triangles, int Fogged) At(float z)
        {
            rt.Position = new Vector3(0f, 0f, z);
            for (int i = 0; i < 3; i++) Assert.True(window.RunFrame());
            return (layer.TrianglesLastFrame, layer.FoggedLastFrame);
        }

        // Two triangles are the image's single quad.
        Assert.Equal((2, 0), At(8f));
        // part-way into the fog it is still there, fainter
        Assert.Equal((2, 0), At(30f));
        // 60 lies past the fog's end at 40, so the canvas moves from the drawn count to the fogged
        // one.
        Assert.Equal((0, 1), At(60f));
        Assert.Equal((2, 0), At(8f));
        // without fog nothing is left out for its distance
        settings.Fog = false;
        Assert.Equal((2, 0), At(60f));
    }
}

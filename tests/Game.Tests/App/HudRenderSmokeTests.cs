using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Desktop;
using Engine.UI;
using Raylib_cs;

namespace Game.Tests.App;

public class HudRenderSmokeTests
{
    [DisplayFact]
    public void TheInLevelFrameDrawsItsPanelsInTheirColours()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 540, Height = 960, Title = "hud test" });
        window.Drawer.Add(new Engine.Desktop.UI.InterfaceLayer());
        host.Scenes.Register("hud", _ => GameFrames.BuildGameUI(host));
        host.Scenes.LoadSceneNow("hud");
        for (int i = 0; i < 3; i++) window.RunFrame();

        SignalBus.PlayerHealthMax.Value = 100;
        SignalBus.PlayerHealthCurrent.Value = 100;
        SignalBus.PlayerAmmoCount.Value = 60;
        SignalBus.Level.Raise();
        for (int i = 0; i < 40; i++) window.RunFrame();
        var frame = FrameUIManager.SpawnedFrames.OfType<UILevelFrame>().Single();
        Assert.True(frame.IsShown);

        string shot = Path.Combine(KorvathProcess.TempFolder(), "hud.png");
        var saved = window.SaveScreenshot(shot);
        Assert.True(saved.Saved, saved.Error);

        RectTransform PanelRect<T>() where T : Component => (RectTransform)frame.GetComponentInChildren<T>(true)!.Transform;
        var image = Raylib.LoadImage(shot);
        try
        {
            // the panel's own fill shows on its upper strip, above the bar or the cartridges
            AssertColourIn(image, StripOf(PanelRect<UIPlayerHealthBar>().ScreenRect), HudStyle.PanelFill, "player health panel");
            AssertColourIn(image, ((RectTransform)frame.GetComponentInChildren<UIPlayerHealthBar>()!.Bar!.ProgressSlider!.FillRect!).ScreenRect, HudStyle.Health, "player health fill");
            AssertColourIn(image, StripOf(PanelRect<UIStageCounter>().ParentRect!.ScreenRect), HudStyle.PanelFill, "stage counter panel");
            AssertColourIn(image, StripOf(PanelRect<UIAmmoPanel>().ScreenRect), HudStyle.PanelFill, "ammunition panel");
            AssertColourIn(image, frame.GetComponentInChildren<UIAmmoPanel>()!.SpawnParent!.ScreenRect, HudStyle.Ammo, "filled cartridges");
        }
        finally { Raylib.UnloadImage(image); }
    }

    static Rect StripOf(Rect r) => new(r.X + r.Width * 0.25f, r.Y + r.Height - 14f, r.Width * 0.5f, 8f);

    // a share of the rectangle's pixels within a small distance of the colour (panels are nearly opaque)
    static void AssertColourIn(Raylib_cs.Image image, Rect screen, Engine.Color colour, string what)
    {
        int x0 = (int)MathF.Ceiling(screen.X), x1 = (int)MathF.Floor(screen.X + screen.Width);
        int y0 = (int)MathF.Ceiling(screen.Y), y1 = (int)MathF.Floor(screen.Y + screen.Height);
        Assert.True(x1 > x0 && y1 > y0, $"{what}: empty rectangle {screen}");
        Color32 want = colour;
        int total = 0, match = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // screen rectangles count from the bottom, image rows from the top
                var c = Raylib.GetImageColor(image, x, image.Height - 1 - y);
                total++;
                if (Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) <= 40) match++;
            }
        Assert.True(match >= total / 5, $"{what}: {match} of {total} pixels in {screen} have its colour {want}");
    }
}

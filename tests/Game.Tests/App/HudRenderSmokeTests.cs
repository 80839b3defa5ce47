/*
 * Opens a real window on the in-level interface, drives it through SignalBus values as play would,
 * and saves a screenshot. The picture is then loaded back and sampled where the panels' own layout
 * rectangles say they are. Data therefore runs from signals to frame to pixels, and the frames run
 * between the steps give the interface time to follow.
 */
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
        // Using declarations are disposed in reverse order, so the lock is let go only after the
        // window and the host are closed.
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 540, Height = 960, Title = "hud test" });
        window.Drawer.Add(new Engine.Desktop.UI.InterfaceLayer());
        host.Scenes.Register("hud", _ => GameFrames.BuildGameUI(host));
        host.Scenes.LoadSceneNow("hud");
        for (int i = 0; i < 3; i++) window.RunFrame();

        // Health at 100 of 100 fills the bar, so its fill rectangle has an area to sample.
        SignalBus.PlayerHealthMax.Value = 100;
        SignalBus.PlayerHealthCurrent.Value = 100;
        SignalBus.PlayerAmmoCount.Value = 60;
        // Raised after the values are set; the 40 frames that follow let the level frame appear
        // before it is looked up and must be shown.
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
            ScreenshotAssert.ColourIn(image, StripOf(PanelRect<UIPlayerHealthBar>().ScreenRect), HudStyle.PanelFill, "player health panel");
            ScreenshotAssert.ColourIn(image, ((RectTransform)frame.GetComponentInChildren<UIPlayerHealthBar>()!.Bar!.ProgressSlider!.FillRect!).ScreenRect, HudStyle.Health, "player health fill");
            // The stage counter sits inside its panel, so the parent's rectangle is the one
            // sampled.
            ScreenshotAssert.ColourIn(image, StripOf(PanelRect<UIStageCounter>().ParentRect!.ScreenRect), HudStyle.PanelFill, "stage counter panel");
            ScreenshotAssert.ColourIn(image, StripOf(PanelRect<UIAmmoPanel>().ScreenRect), HudStyle.PanelFill, "ammunition panel");
            ScreenshotAssert.ColourIn(image, frame.GetComponentInChildren<UIAmmoPanel>()!.SpawnParent!.ScreenRect, HudStyle.Ammo, "filled cartridges");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The middle half of the width, from 14 to 6 units under the top edge, with Y growing upwards.
    /// A rectangle at 0,0 of 200 by 50 gives X 50 to 150 and Y 36 to 44, clear of the sides and
    /// corners.
    /// </summary>
    static Rect StripOf(Rect r) => new(r.X + r.Width * 0.25f, r.Y + r.Height - 14f, r.Width * 0.5f, 8f);
}

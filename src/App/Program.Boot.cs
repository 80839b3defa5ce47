using Engine.Desktop;

namespace App;

public static partial class Program
{
    /// <summary>The window's advertisement with the shipped picture of the game (a drawn scene when it cannot be read).</summary>
    static Content.Ads.HouseAdvertPresenter HouseAdvert(EngineHost host)
    {
        var picture = Engine.Desktop.UI.ImageFiles.TryLoad(Content.Ads.HouseAdvertPresenter.PicturePath, out string? why);
        if (picture == null) host.Log.Write(LogLevel.Warning, $"The advertisement's picture cannot be shown: {why}");
        return new Content.Ads.HouseAdvertPresenter(host) { Picture = picture };
    }

    /// <summary>What the window draws, bottom first.</summary>
    static void AddDrawLayers(DesktopWindow window)
    {
        window.Drawer.Add(new PlaceholderLayer(Content.GameBoot.DescribeState));
        // the interface draws with the shipped face, rasterised crisp at each size
        string font = Path.Combine(Content.GameBoot.DataDirectory, "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(font))
        {
            Engine.UI.Font.Default.Glyphs = new Engine.Desktop.UI.RaylibGlyphSource(font);
            if (window.Drawer.Find<Engine.Desktop.Rendering.SceneRenderer>() is { } scene) scene.FontPath = font;
        }
        else window.Host.Log.Write(LogLevel.Warning, $"Font '{font}' is missing; interface text uses fixed boxes.");
        window.Drawer.Add(new Engine.Desktop.UI.InterfaceLayer
        {
            // world-space canvases (the bars over units) are seen through the main camera; none: not drawn
            WorldToScreen = p => Engine.Rendering.Camera.Main is { } cam ? cam.WorldToScreenPoint(p) : new Vector3(0f, 0f, -1f),
        });
    }

    /// <summary>Registers the game and loads the first scene; an exit code when that cannot be done.</summary>
    static int? Boot(EngineHost host, string? scene, bool registered, int? stage, string? levelsDir)
    {
        try { return BootScenes(host, scene, registered, stage, levelsDir); }
        catch (Content.ContentFileException e)
        {
            // a bad level or list file stops the game at start, naming the file, the field and what was expected
            host.Log.Write(LogLevel.Error, "Cannot start: " + e.Message);
            return ExitFailure;
        }
    }

    static int? BootScenes(EngineHost host, string? scene, bool registered, int? stage, string? levelsDir)
    {
        if (scene == null)
        {
            Content.GameBoot.Boot(host, levelsDir);
            return null;
        }
        if (!registered) Content.GameBoot.Register(host, levelsDir);
        // a level starts at the stage it is told, as after a loss there
        if (stage != null) DorivIriver.Korvath.SignalBus.CurrentStageIndex.Value = stage.Value - 1;
        host.Scenes.LoadSceneNow(scene);
        if (stage != null)
        {
            int count = DorivIriver.Korvath.SignalBus.RaidScene.Value?.RaidStages?.Stages.Count ?? 0;
            if (count == 0) { host.Log.Write(LogLevel.Error, $"--stage needs a level scene (got '{scene}', which has no stages)"); return ExitUsage; }
            if (stage.Value > count) { host.Log.Write(LogLevel.Error, $"--stage expects a stage number from 1 to {count} for {scene} (got {stage.Value})"); return ExitUsage; }
        }
        Content.GameBoot.LendStartPieces(host);
        return null;
    }
}

/*
 * Plays a level from a temporary levels folder with a bot, rewrites its file while the game runs
 * and presses F5 twice. The first edit adds a unit and must bring a new scene with one more unit;
 * the second is faulty and must leave that scene standing with the reasons on screen. Scene
 * objects are compared by identity to tell a restart from a level left alone.
 */
using Content;
using Content.Bot;
using Content.UI;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>With cheats, F5 in a level reads its file again from a levels folder: new data restarts the stage, a broken file keeps the level.</summary>
public class LevelReloadTests
{
    static void PressF5(EngineHost host)
    {
        // Down and up fall in separate frames, so the game sees one whole key press.
        host.ScriptedInput.KeyDown(Key.F5);
        host.Frame();
        host.ScriptedInput.KeyUp(Key.F5);
        host.Frame();
    }

    [Fact]
    public void F5_after_an_edit_restarts_the_stage_with_the_new_units_and_a_broken_edit_keeps_the_level_and_says_why()
    {
        // a designer's folder: its own list and one level, played with --levels-dir
        string dir = App.KorvathProcess.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        // The scene name in the list has to match the file name: Trial.scene is read from
        // levels/Trial.json.
        File.WriteAllText(Path.Combine(dir, "levels.json"), "{ \"Levels\": [ { \"ScenePath\": \"Scenes/Trial.scene\" } ] }");
        string file = Path.Combine(dir, "levels", "Trial.json");
        string original = File.ReadAllText(Path.Combine(GameBoot.DataDirectory, "levels", "Level01.json"));
        File.WriteAllText(file, original);

        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameBoot.CreateServices(host, null, windowed: false);
        GameFrames.CheatsEnabled = true;
        GameBoot.Register(host, dir);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        using var recorder = new PlayRecorder();
        var bot = AutoPlayer.Attach(host);
        host.Until("the bot at the first stage's units in the folder's level", () => SignalBus.CurrentStage.Value?.Units.Count > 0 && SignalBus.CurrentLevel.Value?.SceneName == "Trial", 60f);
        var stage = SignalBus.CurrentStage.Value!;
        int before = stage.Units.Count;
        var reload = host.FindObjectsOfType<LevelReloadHotkey>().Single();

        // one more unit in the first stage: the first unit's line, copied
        var lines = original.Split('\n').ToList();
        int first = lines.FindIndex(l => l.Contains("\"template\": \"monsters/"));
        // Trimming first and then adding a comma leaves exactly one, whether or not the line had
        // it, and drops a carriage return too.
        lines.Insert(first + 1, lines[first].TrimEnd().TrimEnd(',') + ",");
        if (!lines[first].TrimEnd().EndsWith(',')) lines[first] = lines[first].TrimEnd() + ",";
        File.WriteAllText(file, string.Join('\n', lines));
        var oldScene = SignalBus.RaidScene.Value;
        PressF5(host);
        Assert.StartsWith("Reloaded Trial.json", reload.LastMessage);
        // The count alone is not enough: the scene must also exist and differ from the old one.
        host.Until($"the stage started again with {before + 1} units", () => SignalBus.RaidScene.Value != null && SignalBus.RaidScene.Value != oldScene
            && SignalBus.CurrentStage.Value?.Units.Count == before + 1, 30f,
            () => $"units: {SignalBus.CurrentStage.Value?.Units.Count}; {reload.LastMessage}");
        Assert.Equal(0, SignalBus.CurrentStageIndex.Value);

        // a broken edit: the level stays, the faults are on screen
        var kept = SignalBus.RaidScene.Value;
        // Two faults, a width out of range and a key in the wrong case, so the message has to name
        // both and not stop at the first.
        File.WriteAllText(file, original.Replace("\"width\": 7", "\"width\": 700").Replace("\"wakeUp\"", "\"wakeup\": 1, \"wakeUp\""));
        PressF5(host);
        host.RunFrames(5);
        Assert.Same(kept, SignalBus.RaidScene.Value);
        Assert.Contains("Not reloaded", reload.LastMessage);
        Assert.Contains("Trial.json:", reload.LastMessage);
        Assert.Contains("road.width", reload.LastMessage);
        Assert.Contains("wakeup", reload.LastMessage);
        Assert.True(reload.Message!.SceneObject.ActiveInHierarchy, "the fault is not on screen");
        Assert.Equal(reload.LastMessage, reload.Message.Value);
        // One more than at the start: the level kept is the one from the first edit.
        Assert.Equal(before + 1, SignalBus.CurrentStage.Value!.Units.Count);
        GC.KeepAlive(bot);
    }
}

using Content.Levels;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using Engine.UI;

namespace Content.UI;

/// <summary>
/// With cheats, F5 in a level reads its file again: a sound file replaces the level and the current stage starts
/// again with the new data; a faulty one leaves the level as it was and shows the faults on screen until the next
/// F5. Reads the file only on the key press.
/// </summary>
public sealed class LevelReloadHotkey : Behaviour
{
    public AppStateMachine? Machine;
    /// <summary>Where the outcome is shown; hidden while there is nothing to say.</summary>
    public Text? Message;
    /// <summary>Seconds a "reloaded" note stays; a fault stays until the next F5.</summary>
    public float NoteSeconds = 3f;

    /// <summary>The last outcome, as shown.</summary>
    public string LastMessage { get; private set; } = "";

    float hideAt = -1f;

    protected override void Update()
    {
        if (hideAt >= 0f && Time.UnscaledTime >= hideAt) Show("", false);
        if (!Input.GetKeyDown(Key.F5) || SignalBus.RaidScene.Value == null) return;
        Reload();
    }

    void Reload()
    {
        var host = EngineHost.Current!;
        string? scene = SignalBus.CurrentLevel.Value?.SceneName;
        var old = scene != null ? LevelScenes.Find(scene) : null;
        if (old == null)
        {
            Show($"F5: level {scene ?? "(none)"} was not read from a file; nothing to reload", true);
            return;
        }
        List<LevelChecker.Fault> faults;
        LevelFile? level = null;
        try
        {
            string text = File.ReadAllText(old.Path);
            var (read, found) = LevelFileReader.Check(text, old.Path, host.Templates);
            level = read;
            faults = LevelChecker.Describe(text, old.Path, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults = new List<LevelChecker.Fault> { new(old.Path, 1, 1, "(file)", "expected a readable level file: " + e.Message) };
        }
        if (level == null || faults.Count > 0)
        {
            const int shown = 4;
            string more = faults.Count > shown ? $"\n… and {faults.Count - shown} more" : "";
            string text = $"Not reloaded, the level is kept: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}\n"
                + string.Join("\n", faults.Take(shown).Select(f => $"{Path.GetFileName(f.File)}:{f.Line}:{f.Column}: {f.Field}: {f.Message}")) + more;
            foreach (var f in faults) Log.Warning("Reload: " + f);
            Show(text, true);
            return;
        }

        var stages = SignalBus.RaidScene.Value!.RaidStages;
        int index = Math.Clamp(stages?.CurrentStageIndex ?? 0, 0, level.Stages.Count - 1);
        LevelScenes.Register(host, level);
        // the attempt comes back at this stage, as after a fall, with the new file's units
        SignalBus.CurrentStageIndex.Value = index;
        Machine?.SetState<LevelLoadState>();
        Log.Info($"Reloaded {old.Path}: stage {index + 1} starts again");
        Show($"Reloaded {Path.GetFileName(old.Path)}: stage {index + 1} starts again", false);
    }

    void Show(string text, bool isFault)
    {
        LastMessage = text;
        hideAt = text.Length > 0 && !isFault ? Time.UnscaledTime + NoteSeconds : -1f;
        if (Message == null) return;
        Message.Value = text;
        Message.Color = isFault ? new Color(1f, 0.45f, 0.4f) : HudStyle.TextColor;
        Message.SceneObject.Transform.Parent!.SceneObject.SetActive(text.Length > 0);
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using DorivIriver.Korvath;

namespace Content.Bot;

/// <summary>
/// Writes down every level attempt of a run: its scene, whether it was won, its game time from the start of play to
/// the end, and the player's health left. Listens to the flow signals; attach it after the host is made (the signals
/// are reset with each host).
/// </summary>
public sealed class PlayRecorder : IDisposable
{
    readonly List<LevelResult> results = new();
    float startedAt = -1f;
    bool disposed;

    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>Levels whose result screen has been reached (won or lost), or, for a level started alone, that ended.</summary>
    public int LevelsFinished { get; private set; }

    /// <summary>The run is a level started by itself (no start scene): it has no result screen, so its end counts.</summary>
    public bool LevelAlone { get; set; }

    public PlayRecorder()
    {
        SignalBus.LevelSceneStart.AddListener(OnStart);
        SignalBus.LevelSceneFinish.AddListener(OnFinish);
        SignalBus.LevelFinish.AddListener(OnLevelFinish);
    }

    void OnStart() => startedAt = Time.GameTime;

    void OnFinish()
    {
        var level = SignalBus.CurrentLevel.Value;
        string name = level?.SceneName ?? EngineHost.Current!.Scenes.ActiveScene.Name;
        float seconds = startedAt >= 0f ? Time.GameTime - startedAt : 0f;
        var player = SignalBus.Player.Value;
        int? health = player.Exists() ? player!.GetObserver<UnitHealth>()?.CurrentHealth : null;
        results.Add(new LevelResult(name, SignalBus.LevelSucceed.Value, seconds, health));
        startedAt = -1f;
        if (LevelAlone) LevelsFinished++;
    }

    void OnLevelFinish() => LevelsFinished++;

    /// <summary>The results as a JSON document: {"levels":[{"level":..,"won":..,"seconds":..,"playerHealth":..}], "won":n, "lost":n}.</summary>
    public string ToJson()
    {
        var list = new System.Text.Json.Nodes.JsonArray();
        foreach (var r in results)
            list.Add((System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject
            {
                ["level"] = r.Level,
                ["won"] = r.Won,
                ["seconds"] = Math.Round(r.Seconds, 2),
                ["playerHealth"] = r.PlayerHealth,
            });
        var doc = new System.Text.Json.Nodes.JsonObject
        {
            ["levels"] = list,
            ["won"] = results.Count(r => r.Won),
            ["lost"] = results.Count(r => !r.Won),
        };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>One line per attempt, for the console.</summary>
    public string ToText()
    {
        if (results.Count == 0) return "No level was finished.";
        var sb = new StringBuilder();
        foreach (var r in results)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level}: {(r.Won ? "won" : "lost")} in {r.Seconds:0.0} s, player health {(r.PlayerHealth?.ToString(CultureInfo.InvariantCulture) ?? "-")}"));
        return sb.ToString().TrimEnd();
    }

    /// <summary>Writes the JSON summary through a temporary file, so a reader never sees half of it.</summary>
    public void WriteJson(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson() + "\n");
        File.Move(tmp, full, overwrite: true);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SignalBus.LevelSceneStart.RemoveListener(OnStart);
        SignalBus.LevelSceneFinish.RemoveListener(OnFinish);
        SignalBus.LevelFinish.RemoveListener(OnLevelFinish);
    }
}

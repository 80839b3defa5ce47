using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Loads level scenes by file name in place of the current one.</summary>
public class LevelLoader : Singleton<LevelLoader>
{
    public string LobbyScenePath = "Scenes/Level" + Level.SceneExtension;

    Scene? currentLevelScene;

    public bool IsLoaded { get; private set; }

    /// <summary>The scene handle of the last load (built at the end of the frame); empty if it could not be found.</summary>
    public Scene? CurrentLevelScene => currentLevelScene;

    public void LoadLevel(Level? level)
    {
        if (level == null)
        {
            Log.Error("No level to load: the level list is empty or missing.");
            return;
        }
        currentLevelScene = Load(level.ScenePath);
        IsLoaded = true;
    }

    public void LoadLobby() => currentLevelScene = Load(LobbyScenePath);

    static Scene? Load(string scenePath)
    {
        string name = Path.GetFileNameWithoutExtension(scenePath.Replace('\\', '/'));
        return EngineHost.Current?.Scenes.LoadScene(name);
    }
}

namespace Content;

/// <summary>Everything the game registers on a host before its first frame: scenes and templates.</summary>
public static class GameBoot
{
    /// <summary>The scene the application starts in.</summary>
    public const string StartScene = "Start";

    /// <summary>Registers the game's scenes and templates on the host.</summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(StartScene, _ => new SceneObject("Start placeholder"));
    }

    /// <summary>Registers everything and loads the start scene at once.</summary>
    public static void Boot(EngineHost host)
    {
        Register(host);
        host.Scenes.LoadSceneNow(StartScene);
    }
}

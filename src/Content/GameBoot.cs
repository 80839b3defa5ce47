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

    /// <summary>A short line naming where the game stands (the current application state), for the window's status line.</summary>
    public static string DescribeState(EngineHost host) => "";

    /// <summary>Registers everything and loads the start scene at once.</summary>
    public static void Boot(EngineHost host)
    {
        Register(host);
        host.Scenes.LoadSceneNow(StartScene);
    }
}

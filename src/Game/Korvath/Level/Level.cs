namespace DorivIriver.Korvath;

/// <summary>One level: the path of its scene file. Compared by identity, like any record held in a game value.</summary>
public sealed class Level
{
    /// <summary>The extension of scene files; a scene is registered under the file name without it.</summary>
    public const string SceneExtension = ".scene";

    public string ScenePath = "Scenes/Level" + SceneExtension;

    /// <summary>The name the scene is registered under: the file name without directory and extension.</summary>
    public string SceneName => Path.GetFileNameWithoutExtension(ScenePath.Replace('\\', '/'));

    public override string ToString() => ScenePath;
}

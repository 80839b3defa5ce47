using DorivIriver.Korvath;

namespace Content;

// TEMPORARY: stands in for the real level scenes and the start and result frames until those land. Remove each piece when its real counterpart is registered.

/// <summary>A level scene with nothing in it but its driver, so the state loop can be walked by hand.</summary>
public static class PlaceholderLevel
{
    public static void Build(Scene scene)
    {
        var root = new SceneObject("Level (placeholder)");
        var spawned = new SceneObject("Spawned");
        spawned.Transform.SetParent(root.Transform, false);
        var raidScene = root.AddComponent<RaidScene>();
        raidScene.SpawnParent = spawned.Transform;
        raidScene.CameraLookPivot = root.Transform;
        root.AddComponent<RaidSceneLogic>();
        root.AddComponent<PlaceholderLevelInput>();
    }
}

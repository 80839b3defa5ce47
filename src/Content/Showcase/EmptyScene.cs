using Engine.Rendering;

namespace Content.Showcase;

/// <summary>
/// The floor of a frame's cost: the sky, the sun and a camera looking at nothing. The window's measure of every
/// other scene is put beside it; it never holds anything to draw.
/// </summary>
public static class EmptyScene
{
    public const string SceneName = "empty";

    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, _ => Build());

    static void Build()
    {
        SceneLook.SkyAndSun(35f, 90f);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 6f, -10f);
        cam.Transform.Rotation = Quat.Euler(new Vector3(25f, 0f, 0f));
        cam.AddComponent<Camera>();
    }
}

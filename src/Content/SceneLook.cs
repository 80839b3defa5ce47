using Engine.Rendering;

namespace Content;

/// <summary>The game's outdoor look: a pale blue sky the fog fades into, and one sun.</summary>
public static class SceneLook
{
    public static readonly Color Sky = Color.FromHex(0x9FD3F5);

    /// <param name="sunPitch">Degrees the sun looks down.</param>
    /// <param name="sunYaw">Degrees the sun is turned about the vertical.</param>
    public static Light SkyAndSun(float fogStart, float fogEnd, float sunPitch = 50f, float sunYaw = -35f)
    {
        var settings = RenderSettings.Current;
        settings.SkyColor = Sky;
        settings.FogColor = Sky;
        settings.Fog = true;
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(new Vector3(sunPitch, sunYaw, 0f));
        return sun.AddComponent<Light>();
    }
}

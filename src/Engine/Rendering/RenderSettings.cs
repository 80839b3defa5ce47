namespace Engine.Rendering;

/// <summary>Sky, fog and ambient light of the scene, read by the renderer every frame.</summary>
public sealed class RenderSettings
{
    public Color SkyColor = new(0.62f, 0.80f, 0.95f);
    public bool Fog = true;
    public Color FogColor = new(0.62f, 0.80f, 0.95f);
    public float FogStart = 40f;
    public float FogEnd = 120f;
    /// <summary>
    /// Blob shadows of a unit's size are drawn to this distance from the camera, fading out over its last third;
    /// bigger ones carry further in proportion.
    /// </summary>
    public float ShadowDistance = 75f;
    /// <summary>Light from above where the sun does not reach.</summary>
    public Color AmbientSkyColor = new(0.60f, 0.62f, 0.68f);
    /// <summary>Light from below (bounce off the ground).</summary>
    public Color AmbientGroundColor = new(0.50f, 0.47f, 0.44f);

    /// <summary>The scene's settings on the current host.</summary>
    public static RenderSettings Current => EngineHost.Require().GetModule<RenderWorld>().Settings;
}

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

    /// <summary>
    /// How far into the fog a point this far from the eye stands: 0 before the fog's start (or with no fog), 1 from its
    /// end on, straight between. The scene's shader works it out the same way, so what is laid over the scene fades
    /// with it.
    /// </summary>
    public float FogAt(float distance) => Fog ? Math.Clamp((distance - FogStart) / MathF.Max(1e-3f, FogEnd - FogStart), 0f, 1f) : 0f;

    /// <summary>The scene's settings on the current host.</summary>
    public static RenderSettings Current => EngineHost.Require().GetModule<RenderWorld>().Settings;
}

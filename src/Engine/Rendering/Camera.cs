namespace Engine.Rendering;

/// <summary>
/// A view of the scene. Camera space is left-handed like the world: +X right, +Y up, +Z forward.
/// Screen points are pixels from the bottom-left corner (z = distance along the camera's forward axis);
/// viewport points run 0..1 over the screen.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float? aspect;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, orthographic only.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.62f, 0.80f, 0.95f);
    /// <summary>True: clear to the scene's sky colour instead of <see cref="BackgroundColor"/>.</summary>
    public bool ClearToSky { get; set; } = true;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspect = value;
    }
    public void ResetAspect() => aspect = null;

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? Main
    {
        get
        {
            var host = EngineHost.Current;
            if (host == null) return null;
            var cams = host.GetModule<RenderWorld>().Cameras;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Cameras, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Cameras, this);
}

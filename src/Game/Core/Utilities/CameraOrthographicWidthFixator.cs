using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>Keeps an orthographic camera's view as wide as <see cref="DefaultSize"/> shows on a screen of <see cref="TargetAspect"/>.</summary>
public class CameraOrthographicWidthFixator : Behaviour
{
    public float DefaultSize = 6f;
    /// <summary>Width over height the default size was chosen for (9:16).</summary>
    public float TargetAspect = 0.5625f;
    public Camera? cam;

    protected override void Awake()
    {
        if (!cam.Exists()) cam = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (!cam.Exists()) return;
        cam.OrthographicSize = DefaultSize * TargetAspect / cam.Aspect;
    }
}

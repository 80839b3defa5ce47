using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>
/// Keeps a perspective camera's horizontal field of view fixed, whatever the screen's shape; with a reference shape,
/// a screen wider than it keeps the vertical view that shape has instead, so a landscape window shows the same road
/// ahead as the phone does, and more to the sides, rather than a narrow slice close up.
/// </summary>
public class CameraPerspectiveWidthFixator : Behaviour
{
    /// <summary>Degrees.</summary>
    public float HorizontalFOV = 35f;
    /// <summary>Width over height the view was made for; 0: the horizontal view is kept on every screen.</summary>
    public float ReferenceAspect;
    public Camera? cam;

    protected override void Awake()
    {
        if (!cam.Exists()) cam = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (!cam.Exists()) return;
        cam.FieldOfView = FieldOfViewFor(cam.Aspect);
    }

    /// <summary>The vertical field of view, degrees, on a screen of that width over height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        float fov = CalcVertivalFOV(HorizontalFOV, aspect);
        return ReferenceAspect > 0f && aspect > ReferenceAspect ? CalcVertivalFOV(HorizontalFOV, ReferenceAspect) : fov;
    }

    /// <summary>The vertical field of view, degrees, that shows <paramref name="hFOVInDeg"/> across a screen of that width over height.</summary>
    public static float CalcVertivalFOV(float hFOVInDeg, float aspectRatio)
    {
        float h = hFOVInDeg * Mathf.Deg2Rad;
        return 2f * MathF.Atan(MathF.Tan(h / 2f) / aspectRatio) * Mathf.Rad2Deg;
    }
}

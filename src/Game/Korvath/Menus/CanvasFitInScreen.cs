using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// Keeps a screen-space canvas's reference rectangle inside the screen whatever its shape: scaled by width on a
/// screen narrower than the reference, by height on a wider one.
/// </summary>
public class CanvasFitInScreen : Behaviour
{
    public Canvas? Canvas;

    protected override void Awake()
    {
        Canvas ??= GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    public void Fit()
    {
        if (!Canvas.Exists() || Screen.Width <= 0 || Screen.Height <= 0) return;
        var r = Canvas!.ReferenceResolution;
        float screenAspect = (float)Screen.Width / Screen.Height;
        float refAspect = r.X / MathF.Max(1f, r.Y);
        Canvas.MatchWidthOrHeight = screenAspect > refAspect ? 1f : 0f;
    }
}

namespace Engine.UI;

/// <summary>Whether a canvas covers the screen in pixels or stands in the world.</summary>
public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of an interface tree. A screen-space canvas covers the screen and scales by its reference resolution;
/// a world-space canvas sits in the scene (bars over units) and is drawn over the 3D picture, facing where it is turned.
/// </summary>
public sealed class Canvas : Behaviour
{
    RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    Vector2 referenceResolution = new(1080f, 1920f);
    float matchWidthOrHeight = 0.5f;
    float scaleMultiplier = 1f;

    public RenderMode RenderMode { get => renderMode; set => LayoutUtility.Set(ref renderMode, value); }
    /// <summary>The screen size the interface was designed for.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => LayoutUtility.Set(ref referenceResolution, value); }
    /// <summary>0: scale by width, 1: by height, between: a blend of both.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => LayoutUtility.Set(ref matchWidthOrHeight, value); }
    /// <summary>A screen-space canvas drawn this much larger than its reference scaling gives (a player's size choice).</summary>
    public float ScaleMultiplier { get => scaleMultiplier; set => LayoutUtility.Set(ref scaleMultiplier, float.IsFinite(value) && value > 0f ? value : 1f); }
    public int SortingOrder { get; set; }
    internal int creationOrder;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True unless another canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace) return 1f;
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            float sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
            float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
            float logW = MathF.Log2(sw / rw), logH = MathF.Log2(sh / rh);
            return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(MatchWidthOrHeight))) * scaleMultiplier;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } above) c = above;
            return c;
        }
    }

    /// <summary>A screen-space canvas's size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float k = ScaleFactor;
            return new Vector2(Screen.Width / k, Screen.Height / k);
        }
    }

    protected override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform)
            SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => EngineHost.Current!.GetModule<UISystem>().Register(this);
    protected override void OnDisable() => EngineHost.Current?.FindModule<UISystem>()?.Unregister(this);

    /// <summary>Lays out every canvas now (layout groups, size fitters), as the interface module does after the frame's updates.</summary>
    public static void ForceUpdateCanvases() => EngineHost.Current?.FindModule<UISystem>()?.ForceUpdateLayout();

    /// <summary>Makes a screen-space canvas object with a rect transform.</summary>
    public static Canvas CreateScreenSpace(string name, Vector2 referenceResolution, int sortingOrder = 0)
    {
        var obj = SceneObject.Create<RectTransform>(name);
        obj.Layer = Layers.UI;
        var c = obj.AddComponent<Canvas>();
        c.ReferenceResolution = referenceResolution;
        c.SortingOrder = sortingOrder;
        return c;
    }
}

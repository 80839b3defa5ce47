namespace Engine.UI;

/// <summary>
/// Something the interface draws: a list of triangles in canvas units with one texture. The mesh is rebuilt only
/// when the graphic, its rectangle or its modifiers change.
/// </summary>
public abstract class Graphic : Behaviour, Engine.Tweening.IHasAlpha
{
    Color color = Color.White;
    Color tint = Color.White;
    readonly List<UIVertex> vertices = new(16);
    readonly List<IMeshModifier> modifiers = new(2);
    bool dirty = true;
    Rect lastRect;
    int lastScaleKey;

    public Color Color { get => color; set { if (color != value) { color = value; SetDirty(); } } }
    /// <summary>The colour's opacity; fades write it.</summary>
    public float Alpha { get => color.A; set => Color = color.WithAlpha(Mathf.Clamp01(value)); }
    /// <summary>Multiplies the colour when drawn: buttons tint their graphic on hover and press without losing its colour.</summary>
    public Color Tint { get => tint; set { if (tint != value) { tint = value; SetDirty(); } } }
    /// <summary>The colour the vertices get: colour times tint.</summary>
    protected Color32 VertexColor => color * tint;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;
    public Canvas? Canvas => GetComponentInParent<Canvas>();
    /// <summary>The texture the triangles sample (white for plain colour).</summary>
    public virtual Texture2D MainTexture => Texture2D.White;
    /// <summary>Times the mesh was rebuilt (for checks that unchanged graphics are left alone).</summary>
    public int RebuildCount { get; private set; }

    public void SetDirty() => dirty = true;

    protected override void Awake()
    {
        if (Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    // a text switched on or off changes what its layout group and size fitter see
    protected override void OnEnable() => Engine.UI.RectTransform.MarkLayoutChanged();
    protected override void OnDisable() => Engine.UI.RectTransform.MarkLayoutChanged();

    /// <summary>Fills the list with triangles for the given rectangle (canvas units, this graphic's own space).</summary>
    protected abstract void PopulateMesh(List<UIVertex> into, Rect rect);

    /// <summary>The triangles as drawn: rebuilt when something changed, modifiers applied.</summary>
    public List<UIVertex> GetVertices()
    {
        var rect = RectTransform.Rect;
        int scaleKey = ScaleKey();
        if (dirty || rect != lastRect || scaleKey != lastScaleKey)
        {
            dirty = false;
            lastRect = rect;
            lastScaleKey = scaleKey;
            Build(rect, populate: true, switchedOffToo: false);
            RebuildCount++;
        }
        return vertices;
    }

    /// <summary>
    /// Gives the triangle list room for the most this graphic draws, as the level loads: a bar or a panel first shown
    /// in a fight (a stage's monsters bar as the stage wakes) builds its triangles then without growing the list.
    /// Builds them once now for the rectangle it has (unless <see cref="BuildsAhead"/> says not), counts no rebuild and
    /// leaves the mesh to be built again when drawn.
    /// </summary>
    internal void MakeRoom()
    {
        int plain = Build(RectTransform.Rect, BuildsAhead, switchedOffToo: true);
        // what the modifiers add, as a multiple of the plain triangles (a shadow draws them twice)
        int times = plain > 0 ? Math.Max(1, vertices.Count / plain) : 1 + modifiers.Count;
        vertices.EnsureCapacity(Math.Max(vertices.Count, MostCorners(plain) * times));
        vertices.Clear();
        dirty = true;
        MakeOwnRoom();
    }

    // the graphic's own triangles, then what its modifiers make of them; how many its own were
    int Build(Rect rect, bool populate, bool switchedOffToo)
    {
        vertices.Clear();
        if (populate) PopulateMesh(vertices, rect);
        int plain = vertices.Count;
        modifiers.Clear();
        SceneObject.GetComponents(modifiers);
        for (int i = 0; i < modifiers.Count; i++)
        {
            if (!switchedOffToo && modifiers[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            modifiers[i].ModifyMesh(vertices);
        }
        return plain;
    }

    /// <summary>Room in the graphic's own lists for its first build (a text's lines).</summary>
    protected virtual void MakeOwnRoom() { }

    /// <summary>The most corners this graphic's own triangles come to (before modifiers), given what it has now.</summary>
    protected virtual int MostCorners(int now) => now;

    /// <summary>Whether building the triangles at the level's load is free of side effects (a text's glyphs are not).</summary>
    protected virtual bool BuildsAhead => true;

    /// <summary>Graphics that depend on the pixel scale (text) rebuild when it changes.</summary>
    protected virtual int ScaleKey() => 0;

    /// <summary>True when the screen point falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    protected static void AddQuad(List<UIVertex> into, Vector2 min, Vector2 max, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        var a = new UIVertex(new Vector2(min.X, min.Y), c, new Vector2(uvMin.X, uvMin.Y));
        var b = new UIVertex(new Vector2(min.X, max.Y), c, new Vector2(uvMin.X, uvMax.Y));
        var d = new UIVertex(new Vector2(max.X, max.Y), c, new Vector2(uvMax.X, uvMax.Y));
        var e = new UIVertex(new Vector2(max.X, min.Y), c, new Vector2(uvMax.X, uvMin.Y));
        into.Add(a); into.Add(b); into.Add(d);
        into.Add(a); into.Add(d); into.Add(e);
    }
}

namespace Engine.UI;

/// <summary>
/// The interface's module: keeps the canvases, orders their graphics for drawing, and routes the pointer to the
/// topmost graphic that blocks input (press, release, click, enter, exit, drag, scroll), after input sampling.
/// </summary>
public sealed class UISystem : EngineModule
{
    // every unit of a crowd may carry a canvas for its bars: room for a road's worth before the first one comes
    readonly List<Canvas> canvases = new(512);
    readonly List<Graphic> drawOrder = new(256);
    readonly List<Graphic> scratch = new(32);
    readonly PointerEventData data = new();
    readonly List<SceneObject> hoverChain = new(8), newHoverChain = new(8);
    readonly List<Component> layoutPass = new(16);
    readonly List<IRectDimensionsChangedHandler> sizeWatchers = new(16);
    readonly Dictionary<IRectDimensionsChangedHandler, (Vector2 size, int frame)> watchedSizes = new();
    readonly List<IRectDimensionsChangedHandler> staleWatchers = new();
    (int stamp, int shape, int width, int height, float displayScale) lastLayoutKey = (-1, 0, 0, 0, 0f);
    int creationCounter;
    bool orderDirty = true;
    int orderFrame = -1;

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    public IReadOnlyList<Canvas> Canvases => canvases;
    /// <summary>The graphic under the pointer this frame, if it blocks input.</summary>
    public Graphic? Hovered { get; private set; }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.creationOrder = creationCounter++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c) { canvases.Remove(c); orderDirty = true; }

    protected internal override void MakeRoom(IReadOnlyList<SceneObject?> objects)
    {
        canvases.EnsureCapacity(CountOf<Canvas>(objects));
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i]?.ComponentList;
            if (comps == null) continue;
            for (int c = 0; c < comps.Count; c++) if (comps[c] is Graphic g && !g.IsDestroyed) g.MakeRoom();
        }
    }

    /// <summary>Every graphic to draw, back to front: canvases by sorting order, then hierarchy order (later siblings on top).</summary>
    public List<Graphic> DrawOrder
    {
        get
        {
            if (orderFrame != Host.TimeState.FrameCount || orderDirty) RebuildOrder();
            return drawOrder;
        }
    }

    public void InvalidateOrder() => orderDirty = true;

    void RebuildOrder()
    {
        orderDirty = false;
        orderFrame = Host.TimeState.FrameCount;
        drawOrder.Clear();
        canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.creationOrder.CompareTo(b.creationOrder));
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Collect(c.Transform, drawOrder);
        }
    }

    void Collect(Transform t, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var ch = t.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], into);
    }

    /// <summary>The topmost graphic at a screen point that takes the pointer (screen-space canvases only).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var order = DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var canvas = g.Canvas;
            if (canvas == null || canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            if (!g.HitTest(screenPoint)) continue;
            if (RectMask2D.TryGetClip(g.SceneObject, out var clip) && !clip.Contains(screenPoint)) continue;
            if (!CanvasGroup.Effective(g.SceneObject).blocks) continue;
            return g;
        }
        return null;
    }

    /// <summary>Whether the pointer is over an interface graphic that takes it.</summary>
    public bool IsPointerOverUI => Hovered != null;

    static T? Handler<T>(SceneObject? from) where T : class
    {
        for (Transform? t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is not Behaviour { IsActiveAndEnabled: false }) return h;
        }
        return null;
    }

    static SceneObject? HandlerObject<T>(SceneObject? from) where T : class
        => (Handler<T>(from) as Component)?.SceneObject;

    /// <summary>
    /// Calls every handler of the kind on the nearest object at or above the target that has one (a button and a
    /// pointer relay on one object both hear the press). A throwing handler is logged; the others still run.
    /// </summary>
    void Execute<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        var obj = HandlerObject<T>(target);
        if (obj == null) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(h, data); } catch (Exception e) { Log.Exception(e); }
        }
    }

    protected internal override void EarlyUpdate()
    {
        if (canvases.Count == 0) return;
        var input = Host.InputState;
        var pos = input.PointerPosition;
        data.Delta = pos - data.Position;
        data.Position = pos;
        var hit = Raycast(pos);
        Hovered = hit;
        UpdateHover(hit?.SceneObject);

        if (input.PointerPressedThisFrame)
        {
            data.PressPosition = pos;
            data.PressGraphic = hit;
            data.Dragging = false;
            var target = hit?.SceneObject;
            data.PointerPress = HandlerObject<IPointerDownHandler>(target) ?? HandlerObject<IPointerClickHandler>(target) ?? target;
            data.PointerDrag = HandlerObject<IDragHandler>(target);
            Execute<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d));
        }
        else if (input.PointerDown && data.PressGraphic != null || input.PointerDown && data.PointerDrag != null)
        {
            if (!data.Dragging && data.PointerDrag != null && (pos - data.PressPosition).Length() >= DragThreshold)
            {
                data.Dragging = true;
                Execute<IBeginDragHandler>(data.PointerDrag, static (h, d) => h.OnBeginDrag(d));
            }
            if (data.Dragging && data.Delta != Vector2.Zero)
                Execute<IDragHandler>(data.PointerDrag, static (h, d) => h.OnDrag(d));
        }

        if (input.PointerReleasedThisFrame)
        {
            var pressObj = data.PointerPress;
            if (pressObj != null && !pressObj.IsDestroyed)
            {
                Execute<IPointerUpHandler>(pressObj, static (h, d) => h.OnPointerUp(d));
                // a click needs the release over the same thing that took the press
                var clickHere = HandlerObject<IPointerClickHandler>(hit?.SceneObject);
                if (clickHere != null && clickHere == HandlerObject<IPointerClickHandler>(pressObj) && !data.Dragging)
                {
                    data.ClickCount++;
                    Execute<IPointerClickHandler>(clickHere, static (h, d) => h.OnPointerClick(d));
                }
            }
            if (data.Dragging && data.PointerDrag != null && !data.PointerDrag.IsDestroyed)
                Execute<IEndDragHandler>(data.PointerDrag, static (h, d) => h.OnEndDrag(d));
            data.Dragging = false;
            data.PointerPress = null;
            data.PointerDrag = null;
            data.PressGraphic = null;
        }

        if (input.ScrollDelta != 0f && hit != null)
        {
            data.ScrollDelta = input.ScrollDelta;
            Execute<IScrollHandler>(hit.SceneObject, static (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>Frame step 7, after the behaviours' late updates: lay out when something changed, then tell size watchers.</summary>
    protected internal override void LateUpdate()
    {
        if (canvases.Count == 0) return;
        int shape = CollectLayout();
        var key = (RectTransform.ChangeStamp, shape, Screen.Width, Screen.Height, Host.DisplayScale);
        if (key != lastLayoutKey)
        {
            // the key is taken before the pass: a pass that moved something runs once more next frame, so
            // layouts that feed each other settle, and then nothing runs until the next change
            lastLayoutKey = key;
            RunLayoutPass();
        }
        NotifySizeChanges();
    }

    /// <summary>
    /// Runs every layout now, top down: size fitters, then layout groups, then scroll views pulled back into range.
    /// Only changed placements are written.
    /// </summary>
    public void ForceUpdateLayout()
    {
        CollectLayout();
        RunLayoutPass();
    }

    /// <summary>Layout passes run so far (a settled interface runs none).</summary>
    public int LayoutPassCount { get; private set; }

    void RunLayoutPass()
    {
        LayoutPassCount++;
        for (int i = 0; i < layoutPass.Count; i++)
        {
            var comp = layoutPass[i];
            if (comp.IsDestroyed) continue;
            try
            {
                switch (comp)
                {
                    case ContentSizeFitter f: f.Fit(); break;
                    case LayoutGroup g: g.LayoutNow(); break;
                    case ScrollRect s: s.Clamp(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Gathers the layout components and size watchers of every canvas; returns a hash of the trees' shape.</summary>
    int CollectLayout()
    {
        layoutPass.Clear();
        sizeWatchers.Clear();
        int shape = canvases.Count;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) Collect(c.Transform, ref shape);
        }
        return shape;
    }

    void Collect(Transform t, ref int shape)
    {
        var obj = t.SceneObject;
        // which objects are there, in which order, and which are on: a change of any of these may move things
        shape = unchecked(shape * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj) + (obj.ActiveInHierarchy ? 1 : 0));
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        shape = unchecked(shape * 31 + comps.Count);
        // a fitter sizes its object before its own group places the children in that size
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ContentSizeFitter { IsActiveAndEnabled: true } f) layoutPass.Add(f);
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup { IsActiveAndEnabled: true } g) layoutPass.Add(g);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRectDimensionsChangedHandler h && comps[i] is not Behaviour { IsActiveAndEnabled: false }) sizeWatchers.Add(h);
        }
        var ch = t.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], ref shape);
        // scroll views clamp after their content has been laid out
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ScrollRect { IsActiveAndEnabled: true } s) layoutPass.Add(s);
    }

    void NotifySizeChanges()
    {
        int frame = Host.TimeState.FrameCount;
        for (int i = 0; i < sizeWatchers.Count; i++)
        {
            var h = sizeWatchers[i];
            if (((Component)h).Transform is not RectTransform rt) continue;
            var size = rt.Size;
            if (watchedSizes.TryGetValue(h, out var seen))
            {
                watchedSizes[h] = (size, frame);
                if (Vector2.DistanceSquared(seen.size, size) > 1e-8f) Safe(h.OnRectDimensionsChanged);
            }
            else watchedSizes[h] = (size, frame);
        }
        if (watchedSizes.Count > sizeWatchers.Count)
        {
            // forget watchers that were destroyed or switched off; they start afresh when seen again
            staleWatchers.Clear();
            foreach (var kv in watchedSizes) if (kv.Value.frame != frame) staleWatchers.Add(kv.Key);
            for (int i = 0; i < staleWatchers.Count; i++) watchedSizes.Remove(staleWatchers[i]);
        }
    }

    void UpdateHover(SceneObject? target)
    {
        newHoverChain.Clear();
        for (Transform? t = target?.Transform; t != null; t = t.Parent) newHoverChain.Add(t.SceneObject);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (o.IsDestroyed || newHoverChain.Contains(o)) continue;
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IPointerExitHandler h && comps[k] is not Behaviour { IsActiveAndEnabled: false })
                    try { h.OnPointerExit(data); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < newHoverChain.Count; i++)
        {
            var o = newHoverChain[i];
            if (hoverChain.Contains(o)) continue;
            data.PointerEnter = target;
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IPointerEnterHandler h && comps[k] is not Behaviour { IsActiveAndEnabled: false })
                    try { h.OnPointerEnter(data); } catch (Exception e) { Log.Exception(e); }
        }
        hoverChain.Clear();
        hoverChain.AddRange(newHoverChain);
    }

    static void Safe(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e); }
    }
}

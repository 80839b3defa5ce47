namespace Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens the list of options over the rest of its canvas. Choosing one sets
/// <see cref="Value"/> (raising <see cref="OnValueChanged"/> when it changed) and closes the list; a click anywhere
/// outside the list closes it and changes nothing.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    SceneObject? blocker, list;
    readonly List<Button> items = new();

    public List<OptionData> Options { get; } = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }
    public UIEvent<int> OnValueChanged { get; } = new();

    public float ItemHeight { get; set; } = 90f;
    public float ItemFontSize { get; set; } = 40f;
    public Color ListColor { get; set; } = new(0.23f, 0.26f, 0.32f, 0.98f);
    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color ChosenItemColor { get; set; } = new(0.33f, 0.55f, 0.95f, 0.9f);
    public Color ItemTextColor { get; set; } = Color.White;
    public int CornerRadius { get; set; } = 18;
    /// <summary>A longer list scrolls inside this height (canvas units of the control).</summary>
    public float ListMaxHeight { get; set; } = 640f;

    public bool IsExpanded => list.Exists();
    /// <summary>The open list's object (its children are the items), or none when closed.</summary>
    public SceneObject? ListObject => IsExpanded ? list : null;
    public IReadOnlyList<Button> Items => items;

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null && !CaptionText.IsDestroyed)
            CaptionText.Value = Options.Count == 0 ? "" : Options[Math.Clamp(value, 0, Options.Count - 1)].Text;
    }

    protected override void Start()
    {
        base.Start();
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Show();
    }

    /// <summary>Opens the list under the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RectTransform.Canvas?.RootCanvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;

        // a see-through sheet over the whole canvas takes the clicks outside the list
        blocker = SceneObject.Create<RectTransform>("Dropdown Blocker");
        blocker.Layer = SceneObject.Layer;
        var blockRect = (RectTransform)blocker.Transform;
        blockRect.SetParent(root, false);
        blockRect.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<ClickRelay>().Clicked = Hide;
        blocker.AddComponent<LayoutElement>().IgnoreLayout = true; // a layout group on the canvas leaves the overlays alone

        var frame = RectTransform.CanvasRect;
        float scale = frame.Width / MathF.Max(RectTransform.Size.X, 1e-5f);
        float width = frame.Width;
        float pad = 8f * scale;
        float fullHeight = Options.Count * ItemHeight * scale + 2 * pad;
        float height = MathF.Min(fullHeight, MathF.Max(ItemHeight, ListMaxHeight) * scale);
        float gap = 6f * scale;
        bool below = frame.YMin - gap - height >= 0f || frame.YMax + gap + height > root.Size.Y;

        list = SceneObject.Create<RectTransform>("Dropdown List");
        list.Layer = SceneObject.Layer;
        var listRect = (RectTransform)list.Transform;
        listRect.SetParent(root, false);
        listRect.Place(Vector2.Zero, below ? new Vector2(frame.XMin, frame.YMin - gap) : new Vector2(frame.XMin, frame.YMax + gap),
            new Vector2(width, height), below ? new Vector2(0f, 1f) : Vector2.Zero);
        list.AddComponent<LayoutElement>().IgnoreLayout = true;
        var bg = list.AddComponent<Image>();
        bg.Sprite = Sprites.RoundedRect(CornerRadius);
        bg.Type = ImageType.Sliced;
        bg.Color = ListColor;
        var shadow = list.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -10f * scale);

        // the items sit on a content rectangle that scrolls inside the list when they do not all fit
        var viewObj = SceneObject.Create<RectTransform>("Viewport");
        viewObj.Layer = SceneObject.Layer;
        var viewRect = ((RectTransform)viewObj.Transform);
        viewRect.SetParent(listRect, false);
        viewRect.Stretch(0, pad * 0.5f, 0, pad * 0.5f);
        viewObj.AddComponent<RectMask2D>();
        var contentObj = SceneObject.Create<RectTransform>("Content");
        contentObj.Layer = SceneObject.Layer;
        var contentRect = (RectTransform)contentObj.Transform;
        contentRect.SetParent(viewRect, false);
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, fullHeight - pad);
        contentRect.AnchoredPosition = Vector2.Zero;
        if (fullHeight > height)
        {
            var scroll = list.AddComponent<ScrollRect>();
            scroll.Viewport = viewRect;
            scroll.Content = contentRect;
            // the chosen option in view, near the top
            contentRect.AnchoredPosition = new Vector2(0f, Math.Clamp(value * ItemHeight * scale, 0f, fullHeight - height));
        }

        items.Clear();
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = SceneObject.Create<RectTransform>($"Item {i}: {Options[i].Text}");
            item.Layer = SceneObject.Layer;
            var itemRect = (RectTransform)item.Transform;
            itemRect.SetParent(contentRect, false);
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = new Vector2(1f, 1f);
            itemRect.Pivot = new Vector2(0.5f, 1f);
            itemRect.SizeDelta = new Vector2(-2 * pad, ItemHeight * scale);
            itemRect.AnchoredPosition = new Vector2(0f, -pad * 0.5f - i * ItemHeight * scale);
            var img = item.AddComponent<Image>();
            img.Sprite = Sprites.RoundedRect(Math.Max(2, CornerRadius - 6));
            img.Type = ImageType.Sliced;
            img.Color = i == value ? ChosenItemColor : ItemColor;
            var button = item.AddComponent<Button>();
            button.TargetGraphic = img;
            button.HighlightedColor = new Color(1f, 1f, 1f, 1f);
            button.OnClick.AddListener(() => Choose(index));
            items.Add(button);

            var label = SceneObject.Create<RectTransform>("Label");
            label.Layer = SceneObject.Layer;
            var labelRect = ((RectTransform)label.Transform);
            labelRect.SetParent(itemRect, false);
            labelRect.Stretch(24f * scale, 0, 16f * scale, 0);
            var text = label.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.FontSize = ItemFontSize * scale;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Color = ItemTextColor;
            text.RaycastTarget = false;
        }
        SceneObject.Host.GetModule<UISystem>().InvalidateOrder();
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        // switched off at once so this frame neither draws nor hits it; removed at the frame's end
        if (list.Exists()) { list.SetActive(false); EngineObject.Destroy(list); }
        if (blocker.Exists()) { blocker.SetActive(false); EngineObject.Destroy(blocker); }
        list = blocker = null;
        items.Clear();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();

    /// <summary>Turns a click on its object into a call.</summary>
    internal sealed class ClickRelay : Behaviour, IPointerClickHandler
    {
        public Action? Clicked;
        public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
    }
}

/*
 * Holds the shared colours and sizes and the small builders that the frames and unit bars are put
 * together from. Rect makes a child object, Place or Stretch lays it out, and Panel, Fill or Label
 * then adds the graphic to that same object; Button and Bar combine these steps into whole
 * controls. The builders add components without looking for existing ones, so each is meant to run
 * once per rect. Graphics are made with RaycastTarget off, and only Button turns it on again.
 */
using DorivIriver.Core;
using Engine.UI;

namespace Content.UI;

/// <summary>The interface's palette and sizes, in canvas units of the 1080×1920 reference screen.</summary>
public static class HudStyle
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Color BackdropFill = new(0.03f, 0.04f, 0.08f, 0.62f);
    public static readonly Color PanelFill = new(0.09f, 0.11f, 0.18f, 0.94f);
    public static readonly Color PanelRaised = new(0.16f, 0.19f, 0.29f, 1f);
    public static readonly Color Track = new(0.05f, 0.06f, 0.10f, 0.9f);
    public static readonly Color TextColor = new(1f, 1f, 1f, 1f);
    public static readonly Color TextMuted = new(0.72f, 0.77f, 0.88f, 1f);
    public static readonly Color Outline = new(0.04f, 0.05f, 0.09f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.16f, 1f);
    public static readonly Color Go = new(0.28f, 0.80f, 0.40f, 1f);
    public static readonly Color Gold = new(1f, 0.83f, 0.28f, 1f);
    public static readonly Color Health = new(0.94f, 0.27f, 0.30f, 1f);
    public static readonly Color Boss = new(0.70f, 0.32f, 0.95f, 1f);
    public static readonly Color Mobs = new(1f, 0.50f, 0.20f, 1f);
    public static readonly Color Ammo = new(1f, 0.82f, 0.26f, 1f);
    public static readonly Color AmmoEmpty = new(0.25f, 0.27f, 0.35f, 1f);
    public static readonly Color Reload = new(0.35f, 0.78f, 1f, 1f);
    public static readonly Color Fail = new(0.95f, 0.30f, 0.30f, 1f);

    /// <summary>
    /// Panel's default corner radius; Button and Bar pass their own.
    /// </summary>
    public const int Radius = 28;
    public const float Title = 110f, Big = 150f, Heading = 64f, Body = 44f, Small = 36f;

    /// <summary>
    /// The object is created with a RectTransform as its transform, which is what makes the cast at
    /// the end valid. A null parent leaves it unparented; otherwise SetParent with false keeps its
    /// local values instead of its world pose.
    /// </summary>
    public static RectTransform Rect(string name, Transform? parent)
    {
        var obj = SceneObject.Create<RectTransform>(name);
        obj.Layer = Layers.UI;
        if (parent != null) obj.Transform.SetParent(parent, false);
        return (RectTransform)obj.Transform;
    }

    /// <summary>
    /// Number form of the Vector2 overload: anchor, position, size. For example, Place(0.5f, 0f,
    /// 0f, 270f, 270f, 270f) anchors at the bottom centre, 270 units up, as a 270-unit square.
    /// </summary>
    public static RectTransform Place(this RectTransform rt, float ax, float ay, float x, float y, float w, float h)
        => rt.Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    /// <summary>A rounded panel; with a soft shadow beneath it when <paramref name="shadow"/>.</summary>
    public static Image Panel(RectTransform rt, Color color, int radius = Radius, bool shadow = true)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprites.RoundedRect(radius);
        // Slicing keeps the rounded corners their own size while the middle stretches to the rect.
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        if (shadow)
        {
            var s = rt.SceneObject.AddComponent<Shadow>();
            s.EffectColor = new Color(0f, 0f, 0f, 0.35f);
            s.EffectDistance = new Vector2(0f, -10f);
        }
        return image;
    }

    /// <summary>
    /// A plain rectangle with no sprite; callers wanting a shape set Sprite on the returned image.
    /// </summary>
    public static Image Fill(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = anchor;
        // Overflow both ways lets a value longer than its rect still show whole, so the rect
        // positions the text but does not clip it.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A big number or title: outlined so it reads over any scene.</summary>
    public static Text BigLabel(RectTransform rt, string value, float size, Color color)
    {
        var text = Label(rt, value, size, color);
        var outline = rt.SceneObject.AddComponent<UIOutlineShadow>();
        // The outline is handed the text it belongs to, so the label must exist first.
        outline.text = text;
        outline.EffectColor = Outline;
        outline.EffectDistance = new Vector2(4f, 4f);
        outline.shadowOffset = -5f;
        return text;
    }

    /// <summary>
    /// Lighter outline than BigLabel's, 2.5 units against 4, and with a choice of alignment.
    /// </summary>
    public static Text OutlinedLabel(RectTransform rt, string value, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Label(rt, value, size, color, anchor);
        var outline = rt.SceneObject.AddComponent<UIOutline8>();
        outline.EffectColor = Outline;
        outline.EffectDistance = new Vector2(2.5f, 2.5f);
        return text;
    }

    /// <summary>A rounded button with an outlined caption.</summary>
    public static Button Button(RectTransform rt, string caption, Color color, float fontSize = Heading)
    {
        var image = Panel(rt, color, 36);
        // Panel switched this off; the button needs it to receive presses. The shine and caption
        // keep it off, so they do not take presses meant for the button.
        image.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        AddClick(rt.SceneObject);
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        // a lighter band on the upper half: the button reads as raised
        var shine = Rect("Shine", rt);
        shine.AnchorMin = new Vector2(0f, 0.5f);
        shine.AnchorMax = Vector2.One;
        // Inset 10 units at the sides and 8 at the top, keeping the band inside the rounded edge.
        shine.OffsetMin = new Vector2(10f, 0f);
        shine.OffsetMax = new Vector2(-10f, -8f);
        Panel(shine, new Color(1f, 1f, 1f, 0.16f), 26, shadow: false);
        var label = Rect("Caption", rt).Stretch();
        OutlinedLabel(label, caption, fontSize, HudStyle.TextColor);
        return button;
    }

    /// <summary>The interface click on a pressable element: the audio player's click, when the scene has one at the press.</summary>
    public static ClickPlayer AddClick(SceneObject obj)
    {
        var click = obj.AddComponent<ClickPlayer>();
        click.gameAudioName = Content.Audio.GameSounds.Click;
        return click;
    }

    /// <summary>A bar of a track and a rounded fill, driven through its slider; returns the progress bar.</summary>
    public static ProgressBar Bar(RectTransform rt, Color fill, int radius = 18)
    {
        Panel(rt, Track, radius, shadow: false);
        var area = Rect("Fill area", rt).Stretch(6f, 6f, 6f, 6f);
        var fillRect = Rect("Fill", area).Stretch();
        // The fill sits 6 units inside the track, so its radius shrinks by the same 6 to keep the
        // corners parallel: 18 gives 12. The floor of 2 covers small radii, where 6 would give 0.
        Panel(fillRect, fill, Math.Max(2, radius - 6), shadow: false);
        // Child of the fill rather than the track, so the highlight follows the fill's length.
        var gloss = Rect("Gloss", fillRect);
        gloss.AnchorMin = new Vector2(0f, 0.55f);
        gloss.AnchorMax = Vector2.One;
        gloss.OffsetMin = new Vector2(4f, 0f);
        gloss.OffsetMax = new Vector2(-4f, -3f);
        Panel(gloss, new Color(1f, 1f, 1f, 0.22f), Math.Max(2, radius - 10), shadow: false);
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The slider only displays a value here; the player cannot drag it.
        slider.Interactable = false;
        slider.FillRect = fillRect;
        // Starts full until the owner sets its progress.
        slider.Value = 1f;
        var bar = rt.SceneObject.AddComponent<ProgressBar>();
        bar.ProgressSlider = slider;
        bar.ViewPivot = rt;
        return bar;
    }
}

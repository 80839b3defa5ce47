using Engine.UI;
using Publisher;

namespace Content.Ads;

/// <summary>
/// The window's interstitial: a full-screen house advertisement for Korvath itself, drawn over the game until the
/// player presses its close button. The close callback is called exactly once per advertisement.
/// </summary>
public sealed class HouseAdvertPresenter : IInterstitialPresenter
{
    /// <summary>Above every game canvas.</summary>
    public const int SortingOrder = 30000;
    public const string Title = "Korvath";

    static readonly Color Shade = new(0.03f, 0.05f, 0.1f, 0.88f);
    static readonly Color PanelColor = new(0.12f, 0.2f, 0.42f);
    static readonly Color BandColor = new(0.98f, 0.62f, 0.16f);
    static readonly Color AccentColor = new(0.35f, 0.85f, 1f);
    static readonly Color CloseColor = new(0.92f, 0.27f, 0.3f);

    readonly EngineHost host;
    Action? pendingClose;

    public HouseAdvertPresenter(EngineHost host) => this.host = host;

    /// <summary>The advertisement's canvas while one is shown.</summary>
    public Canvas? Canvas { get; private set; }
    /// <summary>A picture of the game (the window loads the shipped one); null: a little scene is drawn instead.</summary>
    public Texture2D? Picture { get; set; }
    /// <summary>The shipped picture, in the content's data folder.</summary>
    public static string PicturePath => Path.Combine(GameBoot.DataDirectory, "ads", "advert.png");
    public Button? CloseButton { get; private set; }
    public bool IsShowing => Canvas.Exists();
    public string? Placement { get; private set; }

    public void Show(string placement, Action close)
    {
        // A second advertisement while one is up: the first one ends properly before the next is drawn.
        if (IsShowing) Dismiss();
        Placement = placement;
        pendingClose = close;
        Build();
    }

    /// <summary>What the close button does: the advertisement goes and the game hears it once.</summary>
    public void Dismiss()
    {
        var canvas = Canvas;
        Canvas = null;
        CloseButton = null;
        if (canvas.Exists()) EngineObject.Destroy(canvas!.SceneObject);
        var close = pendingClose;
        pendingClose = null;
        close?.Invoke();
    }

    void Build()
    {
        var canvas = Engine.UI.Canvas.CreateScreenSpace("House advertisement", new Vector2(1080f, 1920f), SortingOrder);
        host.Scenes.MarkPersistent(canvas.SceneObject);
        // the whole panel, close button included, fits a landscape window too
        canvas.SceneObject.AddComponent<DorivIriver.Korvath.UI.CanvasFitInScreen>();
        Canvas = canvas;

        // The shade takes every touch, so nothing of the game underneath reacts while the advertisement is up.
        var shade = Rect("Shade", canvas.Transform).Stretch();
        shade.SceneObject.AddComponent<Image>().Color = Shade;

        var panel = Rect("Panel", shade).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1400f));
        // a large interface scale shrinks it to the screen, so its X stays in reach
        panel.SceneObject.AddComponent<DorivIriver.Core.FitInParent>();
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Sprite = Sprites.RoundedRect(48);
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = PanelColor;

        Label("Title", panel, Title, 170f, Color.White, new Vector2(0f, 420f), new Vector2(820f, 220f));
        var band = Rect("Band", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(900f, 110f));
        band.SceneObject.AddComponent<Image>().Color = BandColor;
        Label("Tagline", band, "Run. Shoot. Beat the boss.", 56f, new Color(0.1f, 0.08f, 0.12f), Vector2.Zero, new Vector2(860f, 100f));

        if (Picture != null) ShowPicture(panel, Picture);
        else
        {
            // A little picture of the game: the runner, a monster and the road between them.
            var road = Rect("Road", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(700f, 60f));
            var roadImage = road.SceneObject.AddComponent<Image>();
            roadImage.Sprite = Sprites.RoundedRect(24);
            roadImage.Type = ImageType.Sliced;
            roadImage.Color = new Color(0.85f, 0.72f, 0.5f);
            Disc("Runner", panel, new Vector2(-230f, -20f), 130f, AccentColor);
            Disc("Monster", panel, new Vector2(230f, -10f), 160f, CloseColor);
        }

        Label("Pitch", panel, "Grenades, thunder and parkour on every road.\nFree to play.", 44f,
            new Color(0.85f, 0.9f, 1f), new Vector2(0f, -330f), new Vector2(820f, 150f));

        var play = Rect("Play", panel).Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 150f));
        var playImage = play.SceneObject.AddComponent<Image>();
        playImage.Sprite = Sprites.RoundedRect(40);
        playImage.Type = ImageType.Sliced;
        playImage.Color = AccentColor;
        Label("Play label", play, "Play " + Title, 64f, new Color(0.05f, 0.1f, 0.2f), Vector2.Zero, new Vector2(540f, 140f));

        var close = Rect("Close", panel).Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(130f, 130f), new Vector2(1f, 1f));
        var closeImage = close.SceneObject.AddComponent<Image>();
        closeImage.Sprite = Sprites.Circle();
        closeImage.Color = CloseColor;
        var button = close.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(Dismiss);
        Label("Close label", close, "X", 72f, Color.White, Vector2.Zero, new Vector2(130f, 130f));
        CloseButton = button;
    }

    /// <summary>The middle band of the picture (where a fight is), framed between the tagline and the pitch.</summary>
    static void ShowPicture(RectTransform panel, Texture2D picture)
    {
        var band = CropMiddle(picture, 432f / 360f);
        var rt = Rect("Picture", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -65f), new Vector2(432f, 360f));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(band);
        image.RaycastTarget = false;
    }

    /// <summary>The widest band of rows round the picture's middle with the given width over height.</summary>
    public static Texture2D CropMiddle(Texture2D picture, float aspect)
    {
        int rows = Math.Clamp((int)MathF.Round(picture.Width / aspect), 1, picture.Height);
        int top = (picture.Height - rows) / 2;
        var pixels = new Color32[picture.Width * rows];
        Array.Copy(picture.Pixels, top * picture.Width, pixels, 0, pixels.Length);
        return new Texture2D(picture.Name + " (band)", picture.Width, rows, pixels);
    }

    static RectTransform Rect(string name, Transform parent) => global::Content.UI.HudStyle.Rect(name, parent);

    static void Label(string name, RectTransform parent, string value, float size, Color color, Vector2 at, Vector2 box)
    {
        var rt = Rect(name, parent).Place(new Vector2(0.5f, 0.5f), at, box);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
    }

    static void Disc(string name, RectTransform parent, Vector2 at, float size, Color color)
    {
        var rt = Rect(name, parent).Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprites.Circle();
        image.Color = color;
        image.RaycastTarget = false;
    }
}

/*
 * Shows the house advertisement in a headless portrait window and taps it as a finger would.
 * HouseAdvertPresenter.Show takes a placement name and a callback; a tap on the close button takes
 * the advertisement down and runs that callback. The tests count the callbacks, and one also
 * counts the clicks that reach a game button lying underneath. One test puts PublisherSdk between
 * game and presenter, and another loads a scene while the advertisement is up.
 */
using Content.Ads;
using Engine.UI;
using Publisher;

namespace Game.Tests;

/// <summary>The window's house advertisement: drawn over the game, closed by its button, heard by the game once.</summary>
public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// The tap positions in the tests are pixels in this 1080 by 1920 window, so they depend on its
    /// size. xUnit makes a new instance, and with it a new host, for each test.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Presses and releases at the same point, then runs two frames so the click is handled before
    /// the caller checks its effect.
    /// </summary>
    void Tap(Vector2 p)
    {
        host.ScriptedInput.PointerDown(p);
        host.ScriptedInput.PointerUp(p);
        host.RunFrames(2);
    }

    /// <summary>A game button filling the screen under the advertisement.</summary>
    Button GameButton(out int[] clicks)
    {
        // Sorting order 10 is the number the advertisement's canvas has to exceed to lie on top.
        var canvas = Canvas.CreateScreenSpace("Game", new Vector2(1080, 1920), 10);
        var obj = SceneObject.Create<RectTransform>("game button");
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.Stretch();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // A lambda cannot capture an out parameter, so the clicks are counted in a local
        // one-element array that the caller shares.
        var count = new int[1];
        button.OnClick.AddListener(() => count[0]++);
        clicks = count;
        return button;
    }

    [Fact]
    public void The_advertisement_shows_the_shipped_picture_of_the_game_between_its_lines()
    {
        // A failed load gives null and a reason, which serves as the assertion message on the next
        // line.
        var picture = Engine.Desktop.UI.ImageFiles.TryLoad(HouseAdvertPresenter.PicturePath, out string? why);
        Assert.True(picture != null, why);
        var ads = new HouseAdvertPresenter(host) { Picture = picture };
        ads.Show("test", () => { });
        host.RunFrames(2);
        var shown = ads.Canvas!.SceneObject.GetComponentsInChildren<Image>(true).Single(i => i.SceneObject.Name == "Picture");
        var band = shown.Sprite!.Texture;
        // the middle band of the whole picture, as wide as the picture and shaped like its frame
        Assert.Equal(picture!.Width, band.Width);
        var frame = ((RectTransform)shown.Transform).Size;
        // Compared to one decimal only, since a band cut in whole pixels cannot match the frame's
        // shape exactly.
        Assert.Equal(frame.X / frame.Y, band.Width / (float)band.Height, 1);
        // The same height is cut off above and below. With a picture 1000 high and a band of 600,
        // top is 200, so row 300 of the band must equal row 500 of the picture; one pixel in
        // column 7 is compared.
        int top = (picture.Height - band.Height) / 2;
        Assert.Equal(picture.Pixels[(top + band.Height / 2) * picture.Width + 7], band.Pixels[band.Height / 2 * band.Width + 7]);
        // With a picture set, no images named "Runner" or "Monster" may be present beside it.
        Assert.DoesNotContain(ads.Canvas.SceneObject.GetComponentsInChildren<Image>(true), i => i.SceneObject.Name is "Runner" or "Monster");
        // the picture lies inside the panel, between the tagline and the pitch
        var panel = ((RectTransform)ads.Canvas.SceneObject.GetComponentsInChildren<Image>(true).Single(i => i.SceneObject.Name == "Panel").Transform).ScreenRect;
        var r = ((RectTransform)shown.Transform).ScreenRect;
        Assert.True(r.X >= panel.X && r.X + r.Width <= panel.X + panel.Width && r.Y >= panel.Y && r.Y + r.Height <= panel.Y + panel.Height, $"{r} outside {panel}");
        Assert.Null(Engine.Desktop.UI.ImageFiles.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-picture.png"), out why));
        Assert.Contains("does not exist", why);
    }

    [Fact]
    public void The_close_button_closes_the_advertisement_and_the_callback_runs_once()
    {
        GameButton(out var gameClicks);
        var presenter = new HouseAdvertPresenter(host);
        int closes = 0;
        presenter.Show("ad_interstitial_levels", () => closes++);
        host.Frame();
        Assert.True(presenter.IsShowing);
        Assert.True(presenter.Canvas!.SortingOrder > 10);
        var texts = presenter.Canvas.SceneObject.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToList();
        Assert.Contains("Korvath", texts);

        // A touch anywhere else closes nothing and never reaches the game below.
        Tap(new Vector2(540, 300));
        Tap(new Vector2(100, 1800));
        Assert.Equal(0, closes);
        // The game button fills the screen, so a tap that passed through the advertisement at
        // either point would have been counted.
        Assert.Equal(0, gameClicks[0]);
        Assert.True(presenter.IsShowing);

        var close = presenter.CloseButton!.RectTransform().ScreenRect;
        Assert.True(close.Width >= 80 && close.Height >= 80);
        // Taken before the tap, because the position is needed again after the advertisement has
        // gone.
        var centre = close.Center;
        Tap(centre);
        Assert.Equal(1, closes);
        Assert.False(presenter.IsShowing);
        Assert.DoesNotContain(host.FindObjectsOfType<Canvas>(), c => c.Name == "House advertisement");

        // Where the button was, the game's own button answers now; the advertisement stays closed.
        Tap(centre);
        Tap(centre);
        // Two more taps on the same spot: the close count stays at 1 while the game's own count
        // goes from 0 to 2.
        Assert.Equal(1, closes);
        Assert.Equal(2, gameClicks[0]);
    }

    [Fact]
    public void Through_the_publisher_the_game_hears_the_close_once_and_may_show_another()
    {
        var presenter = new HouseAdvertPresenter(host);
        // The publisher gets the host's unscaled time as its clock and the presenter as the thing
        // that shows the advertisement.
        var sdk = new PublisherSdk(null, () => host.TimeState.UnscaledTime, presenter);
        int closes = 0;
        host.RunSeconds(1f);
        Assert.True(sdk.IsInterstitialAvailable("ad_interstitial_levels"));
        sdk.ShowInterstitial("ad_interstitial_levels", () => closes++);
        host.Frame();
        Assert.True(sdk.IsInterstitialShowing);
        Tap(presenter.CloseButton!.RectTransform().ScreenRect.Center);
        Assert.Equal(1, closes);
        Assert.False(sdk.IsInterstitialShowing);

        // Asked for straight after the first close, with no waiting time. The shared counter goes
        // from 1 to 2, so the first callback has not run again.
        sdk.ShowInterstitial("ad_interstitial_levels", () => closes++);
        host.Frame();
        Assert.True(presenter.IsShowing);
        Tap(presenter.CloseButton!.RectTransform().ScreenRect.Center);
        Assert.Equal(2, closes);
    }

    [Fact]
    public void The_advertisement_survives_a_scene_load_under_it()
    {
        host.Scenes.Register("Other", _ => new SceneObject("other"));
        var presenter = new HouseAdvertPresenter(host);
        int closes = 0;
        presenter.Show("ad_interstitial_levels", () => closes++);
        host.Scenes.LoadScene("Other");
        // Lets the scene change happen before the advertisement is looked for; its button must
        // then still answer and its callback still run.
        host.RunFrames(2);
        Assert.True(presenter.IsShowing);
        Tap(presenter.CloseButton!.RectTransform().ScreenRect.Center);
        Assert.Equal(1, closes);
    }
}

/// <summary>
/// Gives the tests a button's RectTransform without a cast at each use.
/// </summary>
static class ButtonRect
{
    /// <summary>
    /// The cast throws if the button's object was made with a plain transform, so it suits only
    /// buttons built as interface elements.
    /// </summary>
    public static RectTransform RectTransform(this Button b) => (RectTransform)b.Transform;
}

/*
 * Takes the accessibility settings from a click on their page to their effect on the camera, hit
 * numbers, colours, firing and interface size. The tests work on a temporary folder where the
 * preferences are stored, and a second game opened on the same folder stands for a restart. Most
 * change a value on the live PlayerSettings, run some frames and then read the result, because the
 * effect is looked for in the running game and not in the stored value. Colour differences come
 * from the ColourVision helpers, imported statically.
 */
using Content.Accessibility;
using Content.Characters;
using Content.Feel;
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Xunit.Abstractions;
using static Game.Tests.ColourVision;

namespace Game.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so no test or theory row sees the preferences of
/// another.
/// </summary>
public sealed class AccessibilityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvath-access-").FullName;
    readonly ITestOutputHelper output;

    public AccessibilityTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Deletes the folder with its contents. The games are declared with using inside the tests, so
    /// they are disposed before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Needs a game that has reached a level. It goes through pause and settings to the
    /// accessibility page, with a frame after each opening so that the button and the page are up
    /// before they are used. The game stays paused on return; the caller leaves with BackButton and
    /// Resume if it wants to play on.
    /// </summary>
    static UIAccessibilityFrame OpenPage(MenuGame game)
    {
        game.Menu.Pause();
        game.Menu.OpenSettings();
        game.Host.Frame();
        game.Click(game.SettingsFrame.AccessibilityButton!);
        game.Host.Frame();
        var page = game.Menu.AccessibilityFrame!;
        Assert.True(page.IsShown);
        return page;
    }

    [Fact]
    public void Every_choice_on_the_accessibility_page_is_kept_across_a_restart_and_shown_again()
    {
        // The block ends, and the first game is disposed, before a second one opens the same
        // folder.
        using (var game = new MenuGame(dir).ToLevel())
        {
            var s = game.Settings;
            // Pins the defaults of an empty folder. The clicks below only flip the toggles, so the
            // expected results hold only from these starting values.
            Assert.True(s.CameraShake && s.HitNumbers && !s.ColourBlindPalette && !s.KeepFiringInDefence);
            Assert.Equal(1f, s.InterfaceScale);
            var page = OpenPage(game);
            game.Click(page.CameraShakeToggle!);
            game.Click(page.PaletteToggle!);
            game.Click(page.HitNumbersToggle!);
            game.Click(page.KeepFiringToggle!);
            page.ScaleSlider!.Value = 1.25f;
            Assert.Equal("Interface size 125 %", page.ScaleLabel!.Value);
            Assert.True(!s.CameraShake && s.ColourBlindPalette && !s.HitNumbers && s.KeepFiringInDefence);
            game.Click(page.BackButton!);
            game.Menu.Resume();
        }

        using (var again = new MenuGame(dir).ToLevel())
        {
            // Read before the page is opened, so the stored choices must apply at start-up and not
            // only once the page is shown.
            var s = again.Settings;
            Assert.True(!s.CameraShake && s.ColourBlindPalette && !s.HitNumbers && s.KeepFiringInDefence);
            Assert.Equal(1.25f, s.InterfaceScale);
            var page = OpenPage(again);
            Assert.False(page.CameraShakeToggle!.IsOn);
            Assert.True(page.PaletteToggle!.IsOn);
            Assert.False(page.HitNumbersToggle!.IsOn);
            Assert.True(page.KeepFiringToggle!.IsOn);
            Assert.Equal(1.25f, page.ScaleSlider!.Value);
            // the scale is what every screen canvas is drawn at
            Assert.All(again.Host.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas && c.RenderMode == RenderMode.ScreenSpaceOverlay),
                c => Assert.Equal(1.25f, c.ScaleMultiplier));
        }
    }

    [Fact]
    public void With_camera_shake_off_shots_and_falls_leave_the_camera_still()
    {
        using var game = new MenuGame(dir).ToLevel();
        // The tween checks below use this camera as their target, so it must be the object the
        // shaker moves.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var shaker = cam.SceneObject.AddComponent<CameraShaker>();
        game.Host.Frame();
        var shake = new CameraShakeData();
        Assert.True(shaker.Shake(shake));
        Assert.True(Tween.IsTweening(cam));
        // Finishes the first shake, so the later checks start with the camera at rest and no tween
        // left over from this one.
        Tween.Kill(cam, complete: true);

        game.Settings.CameraShake = false;
        game.Host.RunSeconds(0.1f);
        Assert.False(shaker.Shake(shake));
        game.Host.RunFrames(5);
        Assert.False(Tween.IsTweening(cam));
        // Still exactly at zero after five frames: the refused shake has not moved the camera at
        // all.
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    [Fact]
    public void With_hit_numbers_off_a_hit_pops_no_number()
    {
        using var game = new MenuGame(dir).ToLevel();
        var root = new SceneObject("unit");
        // The unit stays inactive while its parts are added, so health and label are both in place
        // when it is switched on.
        root.SetActive(false);
        var unit = root.AddComponent<UnitMonster>();
        root.AddComponent<UnitHealth>().MaxHealth = 100;
        FeelContent.AddDamageLabel(unit, 2f);
        root.SetActive(true);
        unit.Respawn();
        var health = unit.GetObserver<UnitHealth>()!;
        // Counts the labels present in the scene, not the hits taken.
        int Numbers() => EngineObject.FindObjectsOfType<HitPointLabel>().Length;

        health.TakeDamage(5);
        Assert.Equal(1, Numbers());
        game.Settings.HitNumbers = false;
        // The number from the first hit may still be around, so a new baseline is taken after a
        // second.
        game.Host.RunSeconds(1f);
        int before = Numbers();
        health.TakeDamage(5);
        game.Host.RunSeconds(1f);
        health.TakeDamage(5);
        // At most, not equal: the old number may vanish during the wait, but two more hits must
        // add none.
        Assert.True(Numbers() <= before, $"{Numbers()} numbers after {before}");
        // Three hits of 5 from 100 leave 85, so damage still counts while the numbers are off.
        Assert.Equal(85, health.CurrentHealth);
    }

    [Fact]
    public void The_colour_blind_palette_recolours_units_and_bars_and_keeps_them_apart_for_red_green_colour_blindness()
    {
        using var game = new MenuGame(dir).ToLevel();
        // The templates are registered with the host first, because the boss bar is instantiated
        // from them on the next line.
        UnitHudTemplates.Register(game.Host);
        var bar = UnitHudTemplates.BossHealthBar.Instantiate(Vector3.Zero, Quaternion.Identity);
        var fill = bar.SceneObject.GetComponent<HealthBarTint>()!.Fill!;
        game.Host.Frame();
        Assert.Equal(ColourBlindPalette.BossBar, fill.Color);
        Assert.Equal(CharacterPalette.BossPurple, CharacterPalette.BossBody.Color);

        game.Settings.ColourBlindPalette = true;
        // The bar and the body material are recoloured while the game runs, so frames have to pass
        // before the colours are read.
        game.Host.RunFrames(2);
        Assert.Equal(ColourBlindPalette.SafeBossBar, fill.Color);
        Assert.Equal(ColourBlindPalette.SafeBoss, CharacterPalette.BossBody.Color);

        var usual = new (string, Color)[] { ("player", CharacterPalette.PlayerBlue), ("monster", CharacterPalette.MonsterRed), ("boss", CharacterPalette.BossPurple) };
        // Same order as the array above: index i must mean the same unit in both, or the printed
        // comparison mixes up pairs.
        var safe = new (string, Color)[] { ("player", ColourBlindPalette.SafePlayer), ("monster", ColourBlindPalette.SafeMonster), ("boss", ColourBlindPalette.SafeBoss) };
        var bars = (ColourBlindPalette.SafeMonsterBar, ColourBlindPalette.SafeBossBar);
        foreach (var vision in Enum.GetValues<Vision>())
        {
            // Starting j at i + 1 visits each pair once: player-monster, player-boss and
            // monster-boss.
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                {
                    // Only printed for comparison. The usual palette has no minimum distance to
                    // keep; the test asserts the colour-blind one alone.
                    float before = Distance(Rgb(usual[i].Item2), Rgb(usual[j].Item2), vision);
                    float after = Distance(Rgb(safe[i].Item2), Rgb(safe[j].Item2), vision);
                    output.WriteLine($"{vision}: {safe[i].Item1}-{safe[j].Item1} ΔE {before:F1} usual, {after:F1} colour-blind palette");
                    Assert.True(after >= 40f, $"{vision}: {safe[i].Item1} and {safe[j].Item1} only {after:F1} apart");
                }
            float barGap = Distance(Rgb(bars.Item1), Rgb(bars.Item2), vision);
            output.WriteLine($"{vision}: monster-boss bar ΔE {barGap:F1}");
            Assert.True(barGap >= 40f, $"{vision}: the bars only {barGap:F1} apart");
        }

        game.Settings.ColourBlindPalette = false;
        game.Host.RunFrames(2);
        // Switching the setting off must bring back the usual colours on the bar and on the body,
        // without a new level.
        Assert.Equal(ColourBlindPalette.BossBar, fill.Color);
        Assert.Equal(CharacterPalette.BossPurple, CharacterPalette.BossBody.Color);
    }

    [Fact]
    public void Keep_firing_in_defence_fires_in_a_stands_fight_with_no_button_held()
    {
        // the bot walks the pad to the second level's defence stand, then lets go of everything
        new Engine.Storage.PreferenceStore(dir).SetString("GameSave", "{\"CurrentLevel\":1,\"CurrentViewLevel\":1,\"BossBeatedRecord\":0}");
        // The save above has to be written before the game opens the folder. Levels count from
        // zero, so CurrentLevel 1 is the second.
        using var game = new BotGame(usePad: true, dataDir: dir);
        // Waits for a stand that is awake and still has enemies. The last argument builds the text
        // that names the current stage if the limit of 200 is reached.
        game.Host.Until("a defence stand in its fight", () => SignalBus.CurrentStage.Value is DefenceRaidStage { IsAwake: true, AllEnemiesDead: false }, 200f,
            () => $"stage {SignalBus.CurrentStage.Value?.Name}");
        // Without the bot nothing writes new input, but the last axis values would remain, so the
        // sticks and the trigger are put back to rest by hand.
        game.Bot.Enabled = false;
        var input = game.Host.ScriptedInput;
        input.SetPadAxis(PadAxis.LeftX, 0f);
        input.SetPadAxis(PadAxis.RightTrigger, 0f);
        input.PadRightStick(Vector2.Zero);
        var shooting = SignalBus.Player.Value!.GetObserver<UnitPlayerManualGunShooting>()!;
        game.Host.RunSeconds(0.5f);
        // The baseline: nothing held and the setting off means no fire, so the firing seen next
        // comes from the setting.
        Assert.False(shooting.IsFiring);

        var settings = game.Host.FindObjectsOfType<PlayerSettings>().Single();
        settings.KeepFiringInDefence = true;
        game.Host.RunSeconds(0.5f);
        Assert.True(shooting.IsFiring);
        settings.KeepFiringInDefence = false;
        game.Host.RunSeconds(0.5f);
        Assert.False(shooting.IsFiring);
    }

    [Theory]
    [InlineData(1.5f, 360, 640)]
    [InlineData(0.75f, 360, 640)]
    [InlineData(1.5f, 1600, 900)]
    public void At_any_interface_scale_every_frames_controls_lie_inside_the_window(float scale, int width, int height)
    {
        using var game = new MenuGame(dir, width: width, height: height);
        // Set before the level starts, so the frames created on the way there already come up at
        // this scale.
        game.Settings.InterfaceScale = scale;
        game.ToLevelStart();
        var frames = FrameUIManager.SpawnedFrames.Cast<UIFrame>()
            .Concat(new UIFrame[] { game.PauseFrame, game.SettingsFrame, game.Menu.ControlsFrame!, game.Menu.AccessibilityFrame! }).ToList();
        // Guards the loop below: with an empty or short list it would pass without having looked
        // at the frames.
        Assert.True(frames.Count >= 8);
        var outside = new List<string>();
        foreach (var frame in frames)
        {
            // Hides the other frames, so that only this one is on screen while its controls are
            // measured.
            foreach (var other in frames) if (other != frame) other.HideImmidiate();
            frame.ShowImmidiate();
            game.Host.RunFrames(3);
            // Brings the layout up to date, so that ScreenRect gives the present place of a
            // control.
            Canvas.ForceUpdateCanvases();
            int seen = 0;
            foreach (var control in frame.SceneObject.GetComponentsInChildren<Selectable>(false))
            {
                seen++;
                var r = control.RectTransform.ScreenRect;
                // Allows half a pixel for rounding: in a window 360 wide a right edge of 360.5
                // passes and 361 does not. Misses are collected, so one run names every control
                // that lies outside.
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                    outside.Add($"{frame.Name}/{control.Name} at {r}");
            }
            output.WriteLine($"{frame.Name}: {seen} controls");
        }
        // Clears the screen of the game's frames before the advertisement is measured by the same
        // rule.
        foreach (var frame in frames) frame.HideImmidiate();

        // the house advertisement between levels keeps its X in reach too
        var ad = new Content.Ads.HouseAdvertPresenter(game.Host);
        ad.Show("ad_interstitial_levels", () => { });
        game.Host.RunFrames(3);
        foreach (var control in ad.Canvas!.SceneObject.GetComponentsInChildren<Selectable>(false))
        {
            var r = control.RectTransform.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                outside.Add($"advertisement/{control.Name} at {r}");
        }
        Assert.Empty(outside);
    }
}

/*
 * Plays a bot game up to its first level, then shows the panels one after another at a given
 * window size and measures their buttons. The local function Check shows a panel, waits, and adds
 * each misplaced button to a shared list instead of failing at once. The single assertion at the
 * end prints that list, so one run names the offending buttons of all the panels checked. The
 * order of the calls matters, because some panels are opened over the in-level frame and closed
 * again before the next.
 */
using Content;
using Content.UI;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using DorivIriver.Core;
using Engine.UI;

namespace Game.Tests;

/// <summary>Every panel of the game, laid out in windows from a small phone to a wide monitor, keeps its buttons on screen.</summary>
public sealed class FrameFitTests
{
    [Theory]
    [InlineData(360, 640, 0)]
    [InlineData(540, 960, 0)]
    [InlineData(1600, 900, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(900, 600, 0)]
    // a notched phone: 60 pixels lost at the top and at the bottom
    [InlineData(540, 1170, 60)]
    public void Every_frame_keeps_every_button_inside_the_window(int width, int height, int notch)
    {
        // Both options are on because the advertisement and the cheat menu are among the panels
        // checked below.
        using var game = new BotGame(houseAds: true, cheats: true);
        {
            var host = game.Host;
            host.Until("the level started", () => game.Machine.CurrentState is LevelState, 60f);
            // the bot is done: frames are shown by hand from here
            game.Bot.Enabled = false;
            // Lets go of any press the bot was still holding when it was switched off.
            host.ScriptedInput.PointerUp();
            host.ScreenSize = (width, height);
            // With 540 by 1170 and a notch of 60 this is a band 1050 high, so controls must lie
            // between y 60 and 1110.
            host.SafeArea = new Rect(0, notch, width, height - 2 * notch);
            host.RunFrames(3);

            var frames = host.FindObjectsOfType<FrameUIManager>().Single();
            var problems = new List<string>();
            // The root is passed as a function so that it is looked up after show has run, when
            // the panel is up.
            void Check(string name, Action show, Func<SceneObject> root)
            {
                show();
                host.RunSeconds(1.5f);
                int buttons = 0;
                foreach (var button in root().GetComponentsInChildren<Button>(false))
                {
                    if (!button.IsActiveAndEnabled) continue;
                    buttons++;
                    var r = ((RectTransform)button.Transform).ScreenRect;
                    // Half a pixel of rounding is allowed: in a window 360 wide a right edge at
                    // 360.5 passes and one at 361 fails.
                    bool onScreen = r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f;
                    // the interface keeps its controls out of a notch; the advertisement covers the whole screen
                    bool inSafe = name == "advertisement" || (r.Y >= notch - 0.5f && r.Y + r.Height <= height - notch + 0.5f);
                    // The 8 pixel minimum catches a button squeezed to almost nothing, which would
                    // pass the position tests.
                    if (!onScreen || !inSafe || r.Width < 8f || r.Height < 8f)
                        problems.Add($"{name}: '{button.Name}' at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
                }
                // Without this a panel that failed to appear would pass, having no buttons to
                // measure. The in-level frame may have none.
                if (buttons == 0 && name != "in level") problems.Add($"{name}: no button shown");
            }

            Check("level start", () => frames.ShowFrame<UILevelStartFrame>(true, false), () => frames.GetFrame<UILevelStartFrame>()!.SceneObject);
            Check("in level", () => frames.ShowFrame<UILevelFrame>(true, false), () => frames.GetFrame<UILevelFrame>()!.SceneObject);
            Check("between stages", () => frames.ShowFrame<UIStageFinish>(true, false), () => frames.GetFrame<UIStageFinish>()!.SceneObject);
            Check("level finish", () => frames.ShowFrame<UILevelFinishFrame>(true, false), () => frames.GetFrame<UILevelFinishFrame>()!.SceneObject);
            frames.ShowFrame<UILevelFrame>(true, false);
            var menu = host.FindObjectsOfType<GameMenu>().Single();
            Check("pause", menu.Pause, () => menu.PauseFrame!.SceneObject);
            Check("settings", menu.OpenSettings, () => menu.SettingsFrame!.SceneObject);
            menu.Resume();
            var cheats = host.FindObjectsOfType<CheatMenuHotkey>().Single().Menu!;
            Check("cheat menu", () => { cheats.SceneObject.SetActive(true); cheats.ShowImmidiate(); }, () => cheats.SceneObject);
            cheats.SceneObject.SetActive(false);
            Check("advertisement", () => game.HouseAds!.Show("test", () => { }), () => game.HouseAds!.Canvas!.SceneObject);
            Assert.True(problems.Count == 0, $"at {width}x{height}: " + string.Join("; ", problems));
        }
    }
}

using Content.Combat;
using DorivIriver.Korvath;
using Engine.Tweening;

namespace Game.Tests;

/// <summary>
/// The window benchmark's two fights from their first frame, as the bot plays them (the road horde of level 9 and the
/// boss arena of level 10, each started at its second stage): every shot, spark, label, zone and beam the fight takes
/// was waiting in the level's reserve, so the fight's warm-up builds none of them.
/// </summary>
public class FightReserveTests
{
    [Theory]
    [InlineData("Level09", 2, 1800)]
    [InlineData("Level10", 2, 3800)]
    public void A_fight_from_its_start_builds_nothing_its_reserve_holds(string level, int stage, int frames)
    {
        using var fight = new BotFight(level, stage);
        var plan = FightReserve.Plan(fight.Host).ToArray();
        foreach (var (template, count) in plan)
        {
            Assert.Equal(count, fight.Host.ParkedCount(template));
            Assert.Equal(count, fight.Host.BuiltCount(template));
        }
        int taken = 0;
        for (int f = 0; f < frames; f++)
        {
            fight.Host.Frame();
            foreach (var (template, count) in plan)
                taken = Math.Max(taken, count - fight.Host.ParkedCount(template));
        }
        var grown = plan.Where(p => fight.Host.BuiltCount(p.Template) != p.Count)
            .Select(p => $"{p.Template.Name}: {fight.Host.BuiltCount(p.Template)} built, {p.Count} reserved").ToArray();
        Assert.True(grown.Length == 0, $"{level}/{stage}: the fight built past its reserve: {string.Join("; ", grown)}");
        // still the fight it was: nobody finished the level, and the reserve was used
        Assert.Equal(0, fight.Recorder.LevelsFinished);
        Assert.True(taken > 0, "the fight took nothing from its reserve");
    }

    /// <summary>
    /// A volley that hits many monsters at once blinks all their parts together, one colour tween each, as the units'
    /// blink starts them: after the level's reserve, the first such volley of a fight makes no tween.
    /// </summary>
    [Fact]
    public void The_first_volley_of_hit_blinks_takes_reserved_tweens()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var parts = new Color[FightReserve.BlinkTweens];
        var getters = new Func<Color>[parts.Length];
        var setters = new Action<Color>[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int k = i;
            getters[i] = () => parts[k];
            setters[i] = c => parts[k] = c;
        }
        var owner = new object();
        void Blink(int i) => Tween.To(getters[i], setters[i], Color.White, 0.15f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetTarget(owner);
        // one blink has run before: the way is warm
        Blink(0);
        host.RunFrames(30);
        FightReserve.ReserveColourTweens(FightReserve.BlinkTweens);
        host.Frame();
        FrameAllocations.AssertNone("a volley's blinks", 30, () =>
        {
            if (Time.FrameCount % 30 == 0) for (int i = 0; i < parts.Length; i++) Blink(i);
            host.Frame();
        });
        Assert.All(parts, c => Assert.True(c.A > 0f, "a part never blinked"));
    }

    /// <summary>The first shots of a fight shake the camera, a few shakes overlapping: after the reserve they make no tween.</summary>
    [Fact]
    public void The_first_camera_shakes_of_a_fight_take_reserved_tweens()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var camera = new SceneObject("camera").AddComponent<Engine.Rendering.Camera>();
        void Shake()
        {
            Tween.ShakePosition(camera, 0.3f, new Vector3(0.1f, 0.1f, 0f));
            Tween.ShakeRotation(camera, 0.3f, new Vector3(1f, 1f, 0f));
        }
        // one shot has shaken it before: the way is warm
        Shake();
        host.RunFrames(30);
        var rest = camera.Transform.LocalPosition;
        FightReserve.ReserveShakes(camera, FightReserve.CameraShakes);
        host.Frame();
        Assert.Equal(rest, camera.Transform.LocalPosition);
        FrameAllocations.AssertNone("four overlapping shakes", 30, () =>
        {
            if (Time.FrameCount % 5 == 0 && Time.FrameCount % 30 < 20) Shake();
            host.Frame();
        });
    }
}

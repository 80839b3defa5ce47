using Content.Combat;
using Content.Levels;
using Content.Player;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>A landscape window shows the road as the phone does: the same view ahead, units the same size on screen.</summary>
public sealed class LandscapeViewTests
{
    sealed record View(float FieldOfView, Vector3 MonsterViewport, float MonsterPixels, int Height);

    static View Look(int width, int height)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        LevelStandIns.LoadShippedLevel(host, "Level01");
        host.RunSeconds(2f);
        var cam = Camera.Main!;
        var stage = SignalBus.CurrentStage.Value!;
        var monster = stage.Units.OfType<UnitMonster>().OrderBy(m => Vector3.Distance(m.Transform.Position, SignalBus.Player.Value!.Transform.Position)).First();
        var feet = monster.Transform.Position;
        var a = cam.WorldToScreenPoint(feet);
        var b = cam.WorldToScreenPoint(feet + new Vector3(0f, 2f, 0f));
        return new View(cam.FieldOfView, cam.WorldToViewportPoint(feet), MathF.Abs(b.Y - a.Y), height);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(900, 600)]
    public void A_wide_window_keeps_the_phones_view_of_the_road_ahead_and_the_units_size_on_screen(int width, int height)
    {
        var phone = Look(540, 960);
        var wide = Look(width, height);
        Assert.Equal(phone.FieldOfView, wide.FieldOfView, 1);
        // the nearest monster ahead is as high up the screen as on the phone
        Assert.Equal(phone.MonsterViewport.Y, wide.MonsterViewport.Y, 2);
        Assert.InRange(wide.MonsterViewport.X, 0f, 1f);
        // and as tall for its window's height
        float ratio = (wide.MonsterPixels / wide.Height) / (phone.MonsterPixels / phone.Height);
        Assert.InRange(ratio, 0.9f, 1.1f);
    }
}

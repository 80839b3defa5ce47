using Content.Combat;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// The window benchmark's two fights from their first frame, as the bot plays them (the road horde of level 9 and the
/// boss arena of level 10, each started at its second stage): every shot, spark, label, zone and beam the fight takes
/// was waiting in the level's reserve, so the fight's warm-up builds none of them, and each comes back under a parent
/// with room for it.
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
        // what the level built holds the fight's shots, sparks and beams without a child list growing
        var room = new Dictionary<Transform, int>();
        foreach (var root in fight.Host.Scenes.ActiveScene.GetRootObjects()) NoteRoom(root.Transform, room);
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
        var roomy = room.Where(r => r.Key.ChildCapacity != r.Value).Select(r => $"{r.Key.Name}: {r.Value} -> {r.Key.ChildCapacity}").ToArray();
        Assert.True(roomy.Length == 0, $"{level}/{stage}: child lists grew in the fight: {string.Join("; ", roomy)}");
        // still the fight it was: nobody finished the level, and the reserve was used
        Assert.Equal(0, fight.Recorder.LevelsFinished);
        Assert.True(taken > 0, "the fight took nothing from its reserve");
    }

    static void NoteRoom(Transform t, Dictionary<Transform, int> room)
    {
        room[t] = t.ChildCapacity;
        for (int i = 0; i < t.ChildCount; i++) NoteRoom(t.GetChild(i), room);
    }
}

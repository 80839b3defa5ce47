using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// The window benchmark's two fights as the bot plays them: the frame a stage wakes (its monsters respawn, take their
/// bars, timers and the player's death to watch) allocates nothing on the game thread.
/// </summary>
public class StageWakeAllocationTests
{
    [Theory]
    [InlineData("Level09", 2)]
    [InlineData("Level10", 2)]
    public void The_frame_a_stage_wakes_allocates_nothing(string level, int stage)
    {
        using var fight = new BotFight(level, stage);
        var stages = fight.Host.FindObjectsOfType<RaidStagesPlayer>().Single();
        // past the first frames of the load, as the window's warm-up is
        fight.Host.RunFrames(3);
        var waking = stages.CurrentStage!;
        Assert.False(waking.IsAwake, "the stage woke in the load's first frames");
        long woke = AllocatedInFrameWhen(fight.Host, () => waking.IsAwake);
        Assert.True(woke >= 0, $"{level}/{stage}: the stage never woke");
        Assert.True(woke == 0, $"{level}/{stage}: the frame the stage woke allocated {woke} B");
    }

    /// <summary>A road cleared at its finish line and a stand cleared by its last monster's death: the frame the stage
    /// ends and the next begins (its line in the log, its gates, the scene's wait for the player) allocates nothing.</summary>
    [Theory]
    [InlineData("Level09", 2)]
    [InlineData("Level08", 1)]
    public void The_frame_a_stage_is_cleared_and_the_next_begins_allocates_nothing(string level, int stage)
    {
        using var fight = new BotFight(level, stage);
        var stages = fight.Host.FindObjectsOfType<RaidStagesPlayer>().Single();
        fight.Host.RunFrames(3);
        int index = stages.CurrentStageIndex;
        long cleared = AllocatedInFrameWhen(fight.Host, () => stages.CurrentStageIndex != index);
        Assert.True(cleared >= 0, $"{level}/{stage}: the stage was never cleared");
        Assert.True(stages.CurrentStage!.IsActive, $"{level}/{stage}: the next stage did not begin");
        Assert.True(cleared == 0, $"{level}/{stage}: the frame the stage was cleared allocated {cleared} B");
    }

    /// <summary>Runs frames (at most a minute's) until one ends with the event seen; what that frame allocated, or -1.</summary>
    static long AllocatedInFrameWhen(EngineHost host, Func<bool> seen)
    {
        for (int f = 0; f < 3600; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            if (seen()) return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return -1;
    }
}

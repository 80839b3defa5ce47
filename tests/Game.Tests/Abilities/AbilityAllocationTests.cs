using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>A player's powers used again in a fight: a trick, a thunder charge and a grenade throw make no garbage.</summary>
public class AbilityAllocationTests
{
    [Fact]
    public void A_trick_a_thunder_charge_and_a_throw_make_no_garbage_once_each_has_been_seen()
    {
        using var rig = new AbilityRig();
        AbilityRig.Monster(new Vector3(0f, 0f, 12f));
        rig.Host.RunSeconds(0.3f);

        // the first of each makes what is kept (the trail, the grenade's shot, the animator's states)
        UseAll(rig);
        UseAll(rig);

        FrameAllocations.AssertNone("a trick begun", 1, () => rig.Parkour.PlayTrick(ParkourTrick.Jump));
        FrameAllocations.AssertNone("a trick played out", 90, () => rig.Host.Frame());
        Assert.False(rig.Parkour.IsPlaying, "the trick never ended");

        FrameAllocations.AssertNone("a thunder charge", 1, rig.Thunder.Activate);
        Assert.True(rig.Thunder.IsActive);
        rig.Thunder.Deactivate();

        FrameAllocations.AssertNone("a throw begun", 1, rig.Throwing.Throw);
        Assert.True(rig.Throwing.WaitForThrow);
    }

    static void UseAll(AbilityRig rig)
    {
        rig.Parkour.PlayTrick(ParkourTrick.Jump);
        rig.Host.Until("the trick over", () => !rig.Parkour.IsPlaying, 3f);
        rig.Thunder.Activate();
        rig.Thunder.Deactivate();
        rig.Throwing.Throw();
        rig.Host.Until("the grenade thrown", () => !rig.Throwing.WaitForThrow, 3f);
        rig.Host.RunSeconds(1f);
    }
}

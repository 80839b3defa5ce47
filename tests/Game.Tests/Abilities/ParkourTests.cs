/*
 * Drives a headless player along the Z axis through placed parkour zones and checks when a trick
 * starts, how long it plays and which obstacle a zone shows. RunTo is the shared driver: it moves
 * the player one step per frame and counts how often Parkour.IsPlaying turns from false to true.
 * The player's position carries over between RunTo calls in a test, so the calls depend on their
 * order. The last two tests need no player and look only at what PickupPlacement.Place builds or
 * refuses.
 */
using Content.Abilities;
using Content.Pickups;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Parkour: a zone on the road starts its trick once per entry of the running player; the trick lasts its sub-state.</summary>
public class ParkourTests
{
    /// <summary>Runs the player along +Z at running pace to <paramref name="toZ"/>, counting the tricks that start.</summary>
    static int RunTo(AbilityRig rig, float toZ, List<ParkourTrick>? seen = null, Action? eachFrame = null, float speed = 5f)
    {
        int starts = 0;
        // A trick already playing when the call starts is not counted, because the state before
        // the first step is the one compared against.
        bool was = rig.Parkour.IsPlaying;
        var t = rig.Player.Transform;
        while (t.Position.Z < toZ)
        {
            // At the default speed a step is 5/60, about 0.083 units. Min puts the last step
            // exactly on toZ, which ends the loop and leaves the player there for the next call.
            t.Position = new Vector3(0f, 0f, MathF.Min(toZ, t.Position.Z + speed / 60f));
            rig.Host.Frame();
            eachFrame?.Invoke();
            // Counts the rising edge only, so a trick that replaces another while IsPlaying stays
            // true adds nothing.
            if (rig.Parkour.IsPlaying && !was)
            {
                starts++;
                seen?.Add(rig.Parkour.CurrentTrick);
            }
            was = rig.Parkour.IsPlaying;
        }
        return starts;
    }

    [Theory]
    [InlineData(ParkourTrick.Jump)]
    [InlineData(ParkourTrick.Barrier)]
    [InlineData(ParkourTrick.Slide)]
    public void Running_through_a_zone_plays_its_trick_once_until_the_sub_state_ends(ParkourTrick trick)
    {
        using var rig = new AbilityRig();
        // The enum name goes in as lower case, for example "slide", and must come back as the same
        // trick on the zone.
        var zone = PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry(trick.ToString().ToLowerInvariant(), new Vector3(0f, 0f, 6f)));
        rig.Anim.IsRunning = true;
        rig.Host.Frame();
        Assert.Equal(trick, zone.Trick);

        var seen = new List<ParkourTrick>();
        Assert.Equal(0, RunTo(rig, 3f, seen)); // short of the zone
        bool sawSubState = false;
        // Nine units at speed 5 take 1.8 seconds. The flag is or-ed in on each frame because the
        // sub-state may be over again before the run ends.
        Assert.Equal(1, RunTo(rig, 12f, seen, () => sawSubState |= rig.Anim.IsParkouring));
        Assert.Equal(new[] { trick }, seen);
        Assert.True(sawSubState);
        rig.Host.Until("the trick over", () => !rig.Parkour.IsPlaying, 2f);
        Assert.False(rig.Anim.IsParkouring);
    }

    [Fact]
    public void A_player_standing_in_the_zone_plays_no_second_trick_until_it_leaves_and_comes_back()
    {
        using var rig = new AbilityRig();
        // The name has a "parkour/" prefix here, while the other tests pass the bare trick name;
        // both forms have to resolve.
        PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry("parkour/barrier", new Vector3(0f, 0f, 4f)));
        rig.Host.Frame();
        // Stops at Z 4, the zone's own position, so the player is left standing inside it.
        Assert.Equal(1, RunTo(rig, 4f));
        // Standing inside: the trick ends and does not start again.
        rig.Host.RunSeconds(3f);
        Assert.False(rig.Parkour.IsPlaying);
        // A short move of 0.2 within the zone: movement alone must not count as a new entry.
        Assert.Equal(0, RunTo(rig, 4.2f));
        // Out of the zone and back in: once more.
        Assert.Equal(0, RunTo(rig, 9f));
        // Sets the position directly, so the player does not run back through the zone. A few
        // frames pass there before the next approach.
        rig.Player.Transform.Position = new Vector3(0f, 0f, -2f);
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(1, RunTo(rig, 4f));
    }

    [Fact]
    public void A_dead_player_and_a_player_that_never_reaches_the_zone_play_nothing()
    {
        using var rig = new AbilityRig();
        PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry("slide", new Vector3(0f, 0f, 8f)));
        rig.Host.Frame();
        Assert.Equal(0, RunTo(rig, 5f));
        rig.Player.Death();
        // RunTo writes the transform itself, so the dead player is still carried through the zone
        // at Z 8. The zero therefore comes from its being dead, not from its staying away.
        Assert.Equal(0, RunTo(rig, 12f));
        Assert.False(rig.Parkour.IsPlaying);
    }

    [Fact]
    public void A_trick_started_during_another_ends_with_the_first()
    {
        using var rig = new AbilityRig();
        rig.Host.Frame();
        rig.Parkour.PlayTrick(ParkourTrick.Jump);
        // Gives the animator time to enter the sub-state, so that the second trick really starts
        // during the first.
        rig.Host.RunSeconds(0.3f);
        Assert.True(rig.Anim.IsParkouring);
        rig.Parkour.PlayTrick(ParkourTrick.Slide);
        Assert.Equal(ParkourTrick.Slide, rig.Parkour.CurrentTrick);
        Assert.True(rig.Parkour.IsPlaying);
        // The first trick waits while the sub-state runs; when it ends it clears the flag, and the second ends with it.
        rig.Host.Until("the trick over", () => !rig.Parkour.IsPlaying, 3f);
        // One more second shows that nothing left over from the second trick raises the flag
        // again.
        rig.Host.RunSeconds(1f);
        Assert.False(rig.Parkour.IsPlaying);
        rig.Parkour.PlayTrick(ParkourTrick.Barrier);
        // No frame runs between PlayTrick and Stop, so Stop has to clear the flag by itself,
        // without waiting for the sub-state.
        rig.Parkour.Stop();
        Assert.False(rig.Parkour.IsPlaying);
    }

    [Theory]
    [InlineData(ParkourTrick.Jump, 0f, 0.7f)]     // low crates: jumped over
    [InlineData(ParkourTrick.Barrier, 0f, 1.1f)]  // a waist-high barrier: vaulted
    [InlineData(ParkourTrick.Slide, 1.15f, 2.1f)] // a bar overhead: slid under
    public void Each_zone_shows_the_obstacle_its_trick_clears_and_blocks_nothing(ParkourTrick trick, float minBottom, float maxTop)
    {
        using var host = EngineHost.CreateHeadless();
        var zone = PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry(trick.ToString(), new Vector3(3f, 0f, 5f), Yaw: 90f, Width: 9f));
        var obstacle = zone.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Transform.Parent!.SceneObject.Name == "Obstacle" || r.SceneObject.Name is "Bar" or "Barrier" or "Crate").ToList();
        Assert.NotEmpty(obstacle);
        var main = trick switch { ParkourTrick.Jump => "Crate", ParkourTrick.Barrier => "Barrier", _ => "Bar" };
        // Only renderers named after the main part are held to the height range; for Slide the bar
        // must lie between 1.15 and 2.1. Other parts picked up by the filter count only towards
        // the width below.
        foreach (var r in obstacle.Where(r => r.SceneObject.Name == main))
        {
            Assert.InRange(r.Bounds.Min.Y, minBottom - 1e-3f, maxTop);
            Assert.InRange(r.Bounds.Max.Y, minBottom, maxTop);
        }
        // Laid across the road (turned to +X here) and as wide as it.
        var across = obstacle.Select(r => r.Bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        // Yaw 90 turns the entry's Width of 9 onto world Z, which is why Size.Z is measured.
        Assert.InRange(across.Size.Z, 8f, 9.5f);
        var colliders = zone.SceneObject.GetComponentsInChildren<Collider>(true);
        Assert.All(colliders, c => Assert.True(c.IsTrigger));
        // Exactly one collider, and that a trigger, means the obstacle has nothing solid for a
        // player to hit.
        Assert.Single(colliders);
        Assert.Equal(zone.Trigger!.SceneObject, colliders[0].SceneObject);
    }

    [Fact]
    public void Placement_refuses_an_unknown_trick_by_name()
    {
        using var host = EngineHost.CreateHeadless();
        var e = Assert.Throws<ArgumentException>(() => PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry("cartwheel", Vector3.Zero)));
        Assert.Contains("cartwheel", e.Message);
    }
}

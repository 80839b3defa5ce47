/*
 * Tests when an animator's state machine leaves a state, and what callers can see while it does.
 * Each test builds a controller in code, puts it on the test rig, sets parameters and runs a
 * counted number of frames before reading the current state, next state or transition info. Frames
 * last 1/16 s, so the frame counts are exact times: 8 frames are 0.5 s. Most transitions have zero
 * duration, so the new state is current in the frame that fires them; the blending tests give a
 * duration and look at both states on the way.
 */
using Engine.Animation;
using static Engine.Tests.AnimationTestRig;

namespace Engine.Tests;

public class AnimationTransitionTests
{
    /// <summary>
    /// Builds Idle and Hit with instant transitions both ways: a trigger leads in, and the end of
    /// the clip leads back. Hit lasts 0.5 s, which is 8 frames, and has no transition that reads
    /// the trigger, so a trigger set during it has to wait.
    /// </summary>
    static AnimatorController HitController(out AnimatorState idle, out AnimatorState hit)
    {
        var c = new AnimatorController("hero");
        c.AddTrigger("Hit");
        idle = c.AddState("Idle", ArmPose("idle", 0));
        hit = c.AddState("Hit", ArmPose("hit", 90, 0.5f, loop: false));
        idle.AddTransition(hit).If("Hit").WithDuration(0);
        // Exit time is in normalised clip time, so 1 is the end of the clip, whatever its length.
        hit.AddTransition(idle).WithExitTime(1).WithDuration(0);
        return c;
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed_by_it()
    {
        using var rig = new AnimationTestRig(HitController(out _, out _));
        rig.Frames(1);
        Assert.Equal("Idle", rig.Current());

        rig.Anim.SetTrigger("Hit");
        // Setting a trigger only records it; the state changes at the next frame.
        Assert.True(rig.Anim.IsTriggerSet("Hit"));
        rig.Frames(1);
        Assert.Equal("Hit", rig.Current());
        Assert.False(rig.Anim.IsTriggerSet("Hit"));

        // The 0.5 s hit ends by exit time and, the trigger being spent, Idle stays.
        rig.Frames(9);
        Assert.Equal("Idle", rig.Current());
        // More than one full loop of Idle, so a trigger left set would have had time to fire
        // again.
        rig.Frames(20);
        Assert.Equal("Idle", rig.Current());
    }

    [Fact]
    public void A_trigger_no_transition_can_use_yet_waits_until_one_can()
    {
        using var rig = new AnimationTestRig(HitController(out _, out _));
        rig.Anim.SetTrigger("Hit");
        rig.Frames(1);
        Assert.Equal("Hit", rig.Current());
        rig.Anim.SetTrigger("Hit"); // Hit has no trigger transition of its own
        rig.Frames(2);
        // Looking at the trigger does not spend it; it stays set until a transition that uses it
        // fires.
        Assert.True(rig.Anim.IsTriggerSet("Hit"));
        rig.Frames(6); // back to Idle at 0.5 s; the waiting trigger fires on the next evaluation
        Assert.Equal("Idle", rig.Current());
        // The return to Idle and the new hit take separate frames: the frame that ends Hit does
        // not go on to fire Idle's own transition.
        rig.Frames(1);
        Assert.Equal("Hit", rig.Current());
        Assert.False(rig.Anim.IsTriggerSet("Hit"));

        // ResetTrigger withdraws an unspent trigger at once, with no frame in between.
        rig.Anim.SetTrigger("Hit");
        rig.Anim.ResetTrigger("Hit");
        Assert.False(rig.Anim.IsTriggerSet("Hit"));
    }

    [Fact]
    public void A_named_transition_is_visible_to_the_user_name_test_before_its_state_is_current()
    {
        var c = new AnimatorController("monster");
        c.AddTrigger("Taunt");
        var idle = c.AddState("Idle", ArmPose("idle", 0));
        var taunt = c.AddState("Taunt", ArmPose("taunt", 60, 1f, loop: false));
        c.BaseLayer.StateMachine.AddAnyStateTransition(taunt).If("Taunt").WithDuration(0.25f).Named("Taunt");
        using var rig = new AnimationTestRig(c);

        // Both halves are needed. During the blend the current state is still Idle and only the
        // transition's user name tells; after the blend there is no transition and only the state
        // name tells.
        bool IsTauntMode() => rig.Anim.GetCurrentStateInfo(0).IsName("Taunt")
            || (rig.Anim.IsInTransition(0) && rig.Anim.GetTransitionInfo(0).IsUserName("Taunt"));

        rig.Frames(1);
        Assert.False(IsTauntMode());
        rig.Anim.SetTrigger("Taunt");
        rig.Frames(1);
        Assert.True(rig.Anim.IsInTransition(0));
        Assert.Equal("Idle", rig.Current());
        Assert.True(rig.Anim.GetNextStateInfo(0).IsName("Taunt"));
        var info = rig.Anim.GetTransitionInfo(0);
        Assert.True(info.IsUserName("Taunt"));
        // The generated "source -> destination" name and the name given with Named are separate,
        // and each has its own test method.
        Assert.True(info.IsName("AnyState -> Taunt"));
        Assert.True(info.AnyState);
        Assert.False(info.IsUserName("Melee"));
        Assert.True(IsTauntMode());

        rig.Frames(4); // 0.25 s of blending
        Assert.False(rig.Anim.IsInTransition(0));
        Assert.Equal("Taunt", rig.Current());
        // Outside a transition the info is still returned, but marked as not valid.
        Assert.False(rig.Anim.GetTransitionInfo(0).IsValid);
        Assert.True(IsTauntMode());
    }

    [Fact]
    public void Exit_time_on_a_clamped_state_waits_for_the_end_and_on_a_loop_comes_round_each_loop()
    {
        var c = new AnimatorController("exit");
        c.AddBool("Go");
        var once = c.AddState("Once", ArmPose("once", 0, 1f, loop: false));
        var after = c.AddState("After", ArmPose("after", 10));
        var looping = c.AddState("Loop", ArmPose("loop", 20, 1f, loop: true));
        var done = c.AddState("Done", ArmPose("done", 30));
        once.AddTransition(after).WithExitTime(1).WithDuration(0);
        after.AddTransition(looping).If("Go").WithDuration(0);
        // Exit time and condition must both hold, so Go alone cannot cut the loop short.
        looping.AddTransition(done).WithExitTime(0.5f).If("Go").WithDuration(0);
        using var rig = new AnimationTestRig(c);

        rig.Frames(15); // 0.9375 s
        Assert.Equal("Once", rig.Current());
        rig.Frames(1); // 1 s
        Assert.Equal("After", rig.Current());

        rig.Anim.SetBool("Go", true);
        // Loop starts at time 0 in this frame, so the 0.5 mark is 8 frames further on.
        rig.Frames(1);
        Assert.Equal("Loop", rig.Current());
        // Go is already true, but the loop only leaves when its time passes 0.5 (here at once: 8 frames in).
        rig.Frames(7);
        Assert.Equal("Loop", rig.Current());
        rig.Frames(1);
        Assert.Equal("Done", rig.Current());
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_is_missed_when_the_condition_comes_late_and_met_on_the_next_loop()
    {
        var c = new AnimatorController("late");
        c.AddBool("Go");
        var looping = c.AddState("Loop", ArmPose("loop", 0, 1f, loop: true));
        var done = c.AddState("Done", ArmPose("done", 30));
        // On a looping state an exit time below 1 comes round once per loop, here at 0.5, 1.5 and
        // so on. It is a moment to be crossed, not a threshold that stays passed.
        looping.AddTransition(done).WithExitTime(0.5f).If("Go").WithDuration(0);
        using var rig = new AnimationTestRig(c);
        rig.Frames(12); // 0.75: the 0.5 mark is behind
        rig.Anim.SetBool("Go", true);
        // 12 + 11 frames are 23/16 = 1.4375 loops, one frame short of the next mark at 1.5.
        rig.Frames(11); // 1.4375
        Assert.Equal("Loop", rig.Current());
        rig.Frames(1); // 1.5
        Assert.Equal("Done", rig.Current());
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_own_unless_allowed()
    {
        var c = new AnimatorController("any");
        c.AddTrigger("Die");
        c.AddTrigger("Hit");
        c.AddBool("Running");
        var idle = c.AddState("Idle", ArmPose("idle", 0));
        var run = c.AddState("Run", ArmPose("run", 20));
        var dead = c.AddState("Dead", ArmPose("dead", 90, 1f, loop: false));
        var hit = c.AddState("Flinch", ArmPose("hit", 45, 1f, loop: false));
        idle.AddTransition(run).If("Running").WithDuration(0);
        var sm = c.BaseLayer.StateMachine;
        // Without AllowSelf, an any-state transition is not considered while its own destination
        // is current.
        sm.AddAnyStateTransition(dead).If("Die").WithDuration(0);
        sm.AddAnyStateTransition(hit).If("Hit").WithDuration(0).AllowSelf();
        using var rig = new AnimationTestRig(c);

        rig.Anim.SetBool("Running", true);
        rig.Frames(1);
        Assert.Equal("Run", rig.Current());
        rig.Anim.SetTrigger("Die");
        rig.Frames(1);
        Assert.Equal("Dead", rig.Current());
        rig.Frames(4);
        float before = rig.Anim.GetCurrentStateInfo(0).NormalizedTime;

        rig.Anim.SetTrigger("Die"); // no restart of Dead, and the trigger stays unspent
        rig.Frames(1);
        Assert.Equal("Dead", rig.Current());
        // Time that keeps growing proves Dead was not entered again; the state name alone would
        // look the same after a restart.
        Assert.True(rig.Anim.GetCurrentStateInfo(0).NormalizedTime > before);
        Assert.True(rig.Anim.IsTriggerSet("Die"));
        // Die has to be cleared here, since it is still set and would become usable again as soon
        // as Flinch is current, pulling the animator back to Dead.
        rig.Anim.ResetTrigger("Die");

        rig.Anim.SetTrigger("Hit");
        // The first frame enters Flinch and the next three move its time above 0, so the restart
        // below shows up as a return to 0.
        rig.Frames(4);
        Assert.Equal("Flinch", rig.Current());
        rig.Anim.SetTrigger("Hit"); // allowed to restart itself
        rig.Frames(1);
        Assert.Equal("Flinch", rig.Current());
        Assert.Equal(0f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Greater and Less are strict, so an equal value fires neither. For Bool rows the threshold is
    /// not used, and a value other than 0 stands for true.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 3f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Less, 1f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, ConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.6f, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.4f, 0.5f, true)]
    [InlineData(AnimatorParameterType.Float, ConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.If, 1f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, ConditionMode.IfNot, 1f, 0f, false)]
    public void Conditions_compare_parameters_with_thresholds(AnimatorParameterType type, ConditionMode mode, float value, float threshold, bool fires)
    {
        var c = new AnimatorController("cond");
        // The default is chosen so that the transition does not hold before the value is written.
        switch (type)
        {
            // These defaults fit the Int rows' threshold of 2: NotEqual starts equal to it, Less
            // starts far above, and Equals and Greater start far below. A row with a different
            // NotEqual threshold would need another default.
            case AnimatorParameterType.Int: c.AddInt("P", mode == ConditionMode.NotEqual ? 2 : mode == ConditionMode.Less ? 100 : -100); break;
            case AnimatorParameterType.Float: c.AddFloat("P", mode == ConditionMode.Less ? 100 : -100); break;
            default: c.AddBool("P", mode == ConditionMode.IfNot); break;
        }
        var a = c.AddState("A", ArmPose("a", 0));
        var b = c.AddState("B", ArmPose("b", 10));
        a.AddTransition(b).AddCondition(mode, "P", threshold).WithDuration(0);
        using var rig = new AnimationTestRig(c);
        // This frame shows that the default does not fire, so a later move to B can only come from
        // the value written below.
        rig.Frames(1);
        Assert.Equal("A", rig.Current());
        switch (type)
        {
            case AnimatorParameterType.Int: rig.Anim.SetInteger("P", (int)value); break;
            case AnimatorParameterType.Float: rig.Anim.SetFloat("P", value); break;
            default: rig.Anim.SetBool("P", value != 0); break;
        }
        rig.Frames(1);
        Assert.Equal(fires ? "B" : "A", rig.Current());
    }

    /// <summary>
    /// Sets off A to B, then makes B's transition to C possible while that blend is still running,
    /// with and without interruption allowed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_interruptible_transition_lets_the_next_state_cut_in(bool interruptible)
    {
        var c = new AnimatorController("cut");
        c.AddBool("ToB");
        c.AddBool("ToC");
        var a = c.AddState("A", ArmPose("a", 0));
        var b = c.AddState("B", ArmPose("b", 30));
        var cc = c.AddState("C", ArmPose("c", 60));
        // The 1 s blend takes 16 frames, long enough for ToC to arrive in the middle of it.
        a.AddTransition(b).If("ToB").WithDuration(1f).Interruptible(interruptible);
        b.AddTransition(cc).If("ToC").WithDuration(0.5f);
        using var rig = new AnimationTestRig(c);
        rig.Anim.SetBool("ToB", true);
        rig.Frames(2);
        rig.Anim.SetBool("ToC", true);
        rig.Frames(1);
        if (interruptible)
        {
            // Interrupting makes B, the old destination, the current state and starts a new blend
            // towards C.
            Assert.Equal("B", rig.Current());
            Assert.Equal("C", rig.Anim.GetNextStateInfo(0).Name);
        }
        else
        {
            Assert.Equal("A", rig.Current());
            Assert.Equal("B", rig.Anim.GetNextStateInfo(0).Name);
            // The blend began in frame 1, so frame 17 (2 + 1 + 14) is the one in which it ends and
            // B's transition begins.
            rig.Frames(14); // the 1 s blend runs out, then B's own transition fires
            Assert.Equal("B", rig.Current());
            Assert.Equal("C", rig.Anim.GetNextStateInfo(0).Name);
        }
    }

    [Fact]
    public void Normalised_durations_follow_the_source_state_and_offsets_start_the_destination_late()
    {
        var c = new AnimatorController("norm");
        c.AddBool("Go");
        var a = c.AddState("A", ArmPose("a", 0, 2f));
        var b = c.AddState("B", ArmPose("b", 30, 1f));
        // Duration is measured in lengths of the source state, while the offset is measured in
        // lengths of the destination.
        a.AddTransition(b).If("Go").WithNormalizedDuration(0.25f).WithOffset(0.5f);
        using var rig = new AnimationTestRig(c);
        rig.Anim.SetBool("Go", true);
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Anim.GetTransitionInfo(0).Duration, 4); // a quarter of A's 2 s
        // The destination shows exactly its offset in the frame that starts the blend; its time
        // advances from the next frame on.
        Assert.Equal(0.5f, rig.Anim.GetNextStateInfo(0).NormalizedTime, 4);
        // 8 frames × 1/16 s = the 0.5 s duration.
        rig.Frames(8);
        Assert.Equal("B", rig.Current());
    }

    [Fact]
    public void Faulty_transitions_are_reported_once_naming_the_controller_and_left_out()
    {
        var c = new AnimatorController("broken");
        c.AddBool("Flag");
        var a = c.AddState("A", ArmPose("a", 0));
        var b = c.AddState("B", ArmPose("b", 30));
        a.AddTransition(b); // neither conditions nor exit time: would fire every frame
        a.AddTransition(b).If("Missing");
        a.AddTransition(b).Greater("Flag", 1);
        // An empty group is not a fault: it adds nothing to the three errors counted below.
        var sub = c.BaseLayer.StateMachine.AddStateMachine("Group");
        using var rig = new AnimationTestRig(c);
        // Several frames are run so that an error reported per frame would push the count above
        // three.
        rig.Frames(3);
        Assert.Equal("A", rig.Current());
        var errors = rig.Host.Log.Errors.Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("'broken'") && m.Contains("neither conditions nor an exit time"));
        Assert.Contains(errors, m => m.Contains("'Missing', which is not a parameter"));
        Assert.Contains(errors, m => m.Contains("Greater does not apply to Bool parameter 'Flag'"));
        Assert.Equal(3, errors.Count);
        // Duplicate names and any-state transitions on a nested machine throw at the call, unlike
        // the faulty transitions, which are logged and left out.
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
        Assert.Throws<ArgumentException>(() => c.AddBool("Flag"));
        Assert.Throws<InvalidOperationException>(() => sub.AddAnyStateTransition(b));
    }
}

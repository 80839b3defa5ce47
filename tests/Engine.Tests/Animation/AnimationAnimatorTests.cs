/*
 * Checks the Animator by building small state machines in code and stepping them a counted number
 * of frames. A test describes its controller first, hands it to an AnimationTestRig, then changes
 * parameters or calls Play, advances frames and reads back states, flags, bone angles, events or
 * logged warnings. Parameter changes take effect only when a later frame evaluates the
 * transitions, so the set, step, assert order matters. The static builders make controllers shared
 * by several tests, and the rig is disposed at the end of the test that made it.
 */
using Engine.Animation;
using static Engine.Tests.AnimationTestRig;

namespace Engine.Tests;

/// <summary>
/// Frame counts stand for time: the expected values hold only when one frame advances a sixteenth
/// of a second, so 16 frames are 1 s and a 0.125 s blend takes two. Changing the rig's step, a clip
/// length or a blend duration means working out the counts and expected numbers again.
/// </summary>
public class AnimationAnimatorTests
{
    /// <summary>Run, and a parkour group (Jump → Land, or Slide) entered by trigger and trick number.</summary>
    static AnimatorController ParkourController(FlagWhileInside monitor)
    {
        var c = new AnimatorController("player");
        c.AddTrigger("Parkour");
        c.AddInt("ParkourTrick");
        c.AddBool("ParkourStateFlag");
        // Run is the first state added to the layer and the one it starts in; no default is set
        // for the layer explicitly.
        var run = c.AddState("Run", ArmPose("run", 0));
        var group = c.BaseLayer.StateMachine.AddStateMachine("Parkour");
        var jump = group.AddState("Jump", ArmPose("jump", 40, 0.5f, loop: false));
        var land = group.AddState("Land", ArmPose("land", 20, 0.5f, loop: false));
        var slide = group.AddState("Slide", ArmPose("slide", 80, 0.5f, loop: false));
        // The any-state transition targets the group, not a state, so the entry transitions pick
        // where it lands: trick 2 goes to Slide, and another number falls through to the default,
        // Jump.
        group.AddEntryTransition(slide).Equal("ParkourTrick", 2);
        group.DefaultState = jump;
        // Attached to the group rather than to a state, so it should hear only the crossing of the
        // group's border, not the step from Jump to Land.
        group.AddBehaviour(monitor);
        c.BaseLayer.StateMachine.AddAnyStateTransition(group).If("Parkour").WithDuration(0.125f);
        // Exit time 1 means the clip has played through once: Jump's 0.5 s is eight frames, then
        // two more blend into Land.
        jump.AddTransition(land).WithExitTime(1).WithDuration(0.125f);
        land.AddTransition(run).WithExitTime(1).WithDuration(0.125f);
        slide.AddTransition(run).WithExitTime(1).WithDuration(0.125f);
        return c;
    }

    /// <summary>
    /// Follows one trip through the group, Run to Jump to Land to Run, and checks the flag at each
    /// stage. The call list proves that the step from Jump to Land is silent, which the flag alone
    /// could not show, since an exit followed at once by an enter would leave it set too.
    /// </summary>
    [Fact]
    public void A_group_behaviour_sets_its_bool_on_entering_the_group_and_clears_it_only_on_leaving_it()
    {
        var calls = new List<string>();
        using var rig = new AnimationTestRig(ParkourController(new FlagWhileInside { BoolName = "ParkourStateFlag", Calls = calls }));
        rig.Frames(2);
        Assert.False(rig.Anim.GetBool("ParkourStateFlag"));

        rig.Anim.SetInteger("ParkourTrick", 0);
        rig.Anim.SetTrigger("Parkour");
        rig.Frames(1);
        Assert.True(rig.Anim.GetBool("ParkourStateFlag")); // set as the blend into the group begins
        // While the blend runs, Jump is still the next state, not the current one. Its name
        // matches both with and without the layer's name in front.
        Assert.True(rig.Anim.GetNextStateInfo(0).IsName("Parkour.Jump"));
        Assert.True(rig.Anim.GetNextStateInfo(0).IsName("Base Layer.Parkour.Jump"));

        // Twelve frames are 0.75 s, more than Jump's 0.5 s plus its 0.125 s blend, and too few for
        // Land to have finished as well.
        rig.Frames(12); // into Land: still inside the group
        // Reads the state being entered if a blend is running and the current one otherwise, so
        // the check doesn't depend on the exact frame the blend ends.
        Assert.Equal("Land", rig.Anim.IsInTransition(0) ? rig.Anim.GetNextStateInfo(0).Name : rig.Current());
        Assert.True(rig.Anim.GetBool("ParkourStateFlag"));

        rig.Host.Until("back in Run with no transition", () => rig.Current() == "Run" && !rig.Anim.IsInTransition(0), 3f);
        Assert.False(rig.Anim.GetBool("ParkourStateFlag"));
        // One enter and one exit for the whole visit, each naming the state through which the
        // group was entered or left.
        Assert.Equal(new[] { "enter Jump", "exit Land" }, calls);

        // The second trip takes the entry transition for trick 2 and must set the flag again,
        // after the first trip cleared it.
        rig.Anim.SetInteger("ParkourTrick", 2);
        rig.Anim.SetTrigger("Parkour");
        rig.Frames(1);
        Assert.Equal("Slide", rig.Anim.GetNextStateInfo(0).Name);
        Assert.True(rig.Anim.GetBool("ParkourStateFlag"));
    }

    /// <summary>
    /// A controller can be shared by several animators, so behaviour state kept on the controller
    /// would leak between them. The copies must differ from each other and from the prototype, yet
    /// carry over its field values, and a trigger on one animator must leave the other's flag
    /// alone.
    /// </summary>
    [Fact]
    public void Each_animator_gets_its_own_copy_of_an_attached_behaviour()
    {
        var prototype = new FlagWhileInside { BoolName = "ParkourStateFlag" };
        var controller = ParkourController(prototype);
        using var rig = new AnimationTestRig(controller);
        var other = new SceneObject("Other").AddComponent<Animator>();
        other.Controller = controller;
        var mine = rig.Anim.GetBehaviour<FlagWhileInside>();
        var theirs = other.GetBehaviour<FlagWhileInside>();
        Assert.NotNull(mine);
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.NotSame(prototype, mine);
        Assert.Equal("ParkourStateFlag", theirs!.BoolName);

        rig.Anim.SetTrigger("Parkour");
        rig.Frames(1);
        Assert.True(rig.Anim.GetBool("ParkourStateFlag"));
        Assert.False(other.GetBool("ParkourStateFlag"));
    }

    /// <summary>
    /// A base layer that just runs and a second layer that starts at weight 0, with Idle and Aim
    /// switched by one bool. Idle has no clip, and both states carry the same kind of behaviour, so
    /// the different results must come from which state is left.
    /// </summary>
    static AnimatorController ShootingController()
    {
        var c = new AnimatorController("shoot");
        c.AddBool("Shooting");
        c.AddState("Run", ArmPose("run", 0));
        var layer = c.AddLayer("ShootRun", 0f);
        var idle = layer.AddState("Idle");
        var aim = layer.AddState("Aim", ArmPose("aim", 90));
        idle.AddTransition(aim).If("Shooting").WithDuration(0.125f);
        aim.AddTransition(idle).IfNot("Shooting").WithDuration(0.125f);
        idle.AddBehaviour(new LayerWeightOnExit());
        aim.AddBehaviour(new LayerWeightOnExit());
        return c;
    }

    [Fact]
    public void Leaving_a_layers_idle_state_fades_the_layer_in_and_leaving_any_other_switches_it_off()
    {
        using var rig = new AnimationTestRig(ShootingController());
        rig.Frames(1);
        Assert.Equal(0f, rig.Anim.GetLayerWeight(1));
        rig.Anim.SetBool("Shooting", true);
        // Four frames are 0.25 s, enough for the 0.125 s blend to finish and make Aim the current
        // state, while the layer's weight is still on its way up.
        rig.Frames(4);
        Assert.Equal("Aim", rig.Current(1));
        Assert.Equal(0.2f, rig.Anim.GetLayerWeight(1));
        rig.Anim.SetBool("Shooting", false);
        rig.Frames(4);
        Assert.Equal("Idle", rig.Current(1));
        // Unlike the gradual rise after Idle, leaving Aim takes the weight straight to 0, so
        // nothing of the layer is left after the same four frames.
        Assert.Equal(0f, rig.Anim.GetLayerWeight(1));
    }

    /// <summary>
    /// Values above 1 become 1, and negative ones and NaN become 0, so a bad weight can't reach the
    /// blend. Layer 0 ignores the value it is given.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, 1f)]   // the base layer always weighs 1
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(1, 1.5f, 1f)]
    [InlineData(1, -2f, 0f)]
    [InlineData(1, float.NaN, 0f)]
    public void Layer_weights_are_clamped_and_the_base_layer_stays_at_one(int layer, float set, float expected)
    {
        using var rig = new AnimationTestRig(ShootingController());
        rig.Anim.SetLayerWeight(layer, set);
        Assert.Equal(expected, rig.Anim.GetLayerWeight(layer));
    }

    /// <summary>
    /// Layer 5 is used three times but may warn only once. The reads answer with neutral values,
    /// weight 0, an invalid state info and no transition, instead of throwing; a negative index is
    /// handled the same way.
    /// </summary>
    [Fact]
    public void Asking_for_a_layer_that_does_not_exist_warns_once_and_answers_nothing()
    {
        using var rig = new AnimationTestRig(ShootingController());
        rig.Anim.SetLayerWeight(5, 1);
        Assert.Equal(0f, rig.Anim.GetLayerWeight(5));
        Assert.False(rig.Anim.GetCurrentStateInfo(5).IsValid);
        Assert.False(rig.Anim.IsInTransition(-1));
        Assert.Single(rig.Host.Log.Warnings, w => w.Message.Contains("layer 5 does not exist"));
    }

    /// <summary>
    /// Override moves from the base angle towards the layer's: 20 + (90 - 20) * 0.5 = 55. Additive
    /// adds the weighted change since the clip's first key: 20 + (35 - 5) * 0.5 = 35, and 50 at
    /// full weight.
    /// </summary>
    [Theory]
    [InlineData(LayerBlending.Override, 1f, 90f)]
    [InlineData(LayerBlending.Override, 0.5f, 55f)]  // half way from the base's 20°
    [InlineData(LayerBlending.Override, 0f, 20f)]
    [InlineData(LayerBlending.Additive, 1f, 50f)]
    [InlineData(LayerBlending.Additive, 0.5f, 35f)]
    public void Layers_blend_over_the_base_pose_by_weight(LayerBlending blending, float weight, float armYaw)
    {
        var c = new AnimatorController("layers");
        c.AddState("Base", ArmPose("base", 20).SetRotation("Leg", Interpolation.Linear, (0f, Quat.Euler(0, 10, 0))));
        var upper = c.AddLayer("Upper", weight, blending);
        // Additive clips count from their first frame: this one adds 30° once past its start.
        var clip = blending == LayerBlending.Override
            ? ArmPose("upper", 90)
            : new AnimationClip("add", 0.5f).SetRotation("Arm", Interpolation.Linear, (0f, Quat.Euler(0, 5, 0)), (0.5f, Quat.Euler(0, 35, 0)));
        upper.AddState("Up", clip);
        using var rig = new AnimationTestRig(c);
        // Ten frames are 0.625 s, past the end of the 0.5 s additive clip, which then holds its
        // last key at the full 30° of change.
        rig.Frames(10);
        Assert.Equal(armYaw, Yaw(rig.Arm), 2);
        Assert.Equal(10f, Yaw(rig.Leg), 2); // untouched by the upper layer, which has no leg curve
    }

    /// <summary>
    /// A mask names a bone and takes in those below it. The upper clip turns both the arm and the
    /// foot, but only the foot lies under "Leg", so the arm keeps the base layer's 0° although the
    /// layer has full weight.
    /// </summary>
    [Fact]
    public void A_layer_mask_keeps_the_layer_off_bones_outside_it()
    {
        var c = new AnimatorController("mask");
        c.AddState("Base", ArmPose("base", 0).SetRotation("Leg/Foot", Interpolation.Linear, (0f, Quaternion.Identity)));
        var upper = c.AddLayer("Upper", 1f).SetMask("Leg");
        upper.AddState("Up", ArmPose("up", 90).SetRotation("Leg/Foot", Interpolation.Linear, (0f, Quat.Euler(0, 60, 0))));
        using var rig = new AnimationTestRig(c);
        rig.Frames(1);
        Assert.Equal(0f, Yaw(rig.Arm), 2);
        Assert.Equal(60f, Yaw(rig.Foot), 2); // under the masked-in "Leg"
    }

    /// <summary>
    /// The frame that sees the condition starts the blend at zero, and later frames advance it.
    /// Four of the eight frames in 0.5 s give a normalized time of 0.5 and an angle half way from
    /// 0° to 90°; four more complete it.
    /// </summary>
    [Fact]
    public void During_a_transition_the_pose_blends_from_the_current_to_the_next_state()
    {
        var c = new AnimatorController("blend");
        c.AddBool("Running");
        var idle = c.AddState("Idle", ArmPose("idle", 0));
        var run = c.AddState("Run", ArmPose("run", 90));
        idle.AddTransition(run).If("Running").WithDuration(0.5f);
        using var rig = new AnimationTestRig(c);
        rig.Frames(1);
        rig.Anim.SetBool("Running", true);
        rig.Frames(1); // the blend starts
        rig.Frames(4); // a quarter second in: half way
        Assert.Equal(0.5f, rig.Anim.GetTransitionInfo(0).NormalizedTime, 4);
        Assert.Equal(45f, Yaw(rig.Arm), 2);
        rig.Frames(4);
        Assert.Equal(90f, Yaw(rig.Arm), 2);
    }

    /// <summary>
    /// The transform's version stands still only if nothing writes to it, so equal versions after
    /// ten frames show that an unchanged pose costs no writes. The leg, which no clip here drives,
    /// must keep the 70° set by hand.
    /// </summary>
    [Fact]
    public void A_pose_that_does_not_change_is_not_written_again_and_bones_no_clip_drives_are_left_alone()
    {
        var c = new AnimatorController("still");
        c.AddState("Hold", ArmPose("hold", 30));
        using var rig = new AnimationTestRig(c);
        rig.Leg.LocalRotation = Quat.Euler(0, 70, 0);
        // Two frames let the first pose be written before the versions are noted.
        rig.Frames(2);
        int armVersion = rig.Arm.Version, legVersion = rig.Leg.Version;
        rig.Frames(10);
        Assert.Equal(armVersion, rig.Arm.Version);
        Assert.Equal(legVersion, rig.Leg.Version);
        Assert.Equal(70f, Yaw(rig.Leg), 2);

        // Something else turning the arm is put right on the next evaluation.
        rig.Arm.LocalRotation = Quaternion.Identity;
        // Skipping writes must depend on what the bone holds now, not just on what was written
        // last; otherwise the arm would stay at 0° here.
        rig.Frames(1);
        Assert.Equal(30f, Yaw(rig.Arm), 2);
    }

    /// <summary>
    /// A drives only the arm and B only the leg, so after the switch nothing drives the arm. It
    /// must return to the pose it had before animating, not stay at A's 40°.
    /// </summary>
    [Fact]
    public void A_bone_no_longer_driven_returns_to_its_rest_pose()
    {
        var c = new AnimatorController("rest");
        c.AddBool("Go");
        var a = c.AddState("A", ArmPose("a", 40));
        var b = c.AddState("B", ArmPose("b", 10, bone: "Leg"));
        a.AddTransition(b).If("Go").WithDuration(0);
        // The callback turns the arm while the rig is being set up, making -15° its rest pose; a
        // value other than 0° tells a real restore from a plain reset to identity.
        using var rig = new AnimationTestRig(c, root => root.Transform.Find("Arm")!.LocalRotation = Quat.Euler(0, -15, 0));
        rig.Frames(1);
        Assert.Equal(40f, Yaw(rig.Arm), 2);
        rig.Anim.SetBool("Go", true);
        rig.Frames(2);
        Assert.Equal(-15f, Yaw(rig.Arm), 2);
        Assert.Equal(10f, Yaw(rig.Leg), 2);
    }

    /// <summary>
    /// Play doesn't wait for a frame when called from outside the animation step: the state and the
    /// exit and enter calls are checked right after it, with no frame between. The pose itself
    /// follows at the next frame.
    /// </summary>
    [Fact]
    public void Play_switches_state_at_once_with_enter_and_exit_calls_and_warns_about_unknown_states()
    {
        var calls = new List<string>();
        var c = new AnimatorController("ui");
        var idle = c.AddState("Idle", ArmPose("idle", 0));
        var show = c.AddState("Showing", ArmPose("show", 90, 2f, loop: false));
        idle.AddBehaviour(new FlagWhileInside { BoolName = "In", Calls = calls });
        show.AddBehaviour(new FlagWhileInside { BoolName = "In", Calls = calls });
        c.AddBool("In");
        using var rig = new AnimationTestRig(c);
        rig.Frames(1);

        rig.Anim.Play("Showing");
        Assert.Equal("Showing", rig.Current());
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Showing" }, calls);
        rig.Frames(8);
        // Eight frames are 0.5 s of a 2 s clip, so the normalized time is 0.25.
        Assert.Equal(0.25f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);

        rig.Anim.Play("Showing"); // already playing: keeps its time
        Assert.Equal(0.25f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        // Giving a start time restarts the state even though it is already playing, unlike the
        // call without one.
        rig.Anim.Play("Showing", 0, 0.75f);
        Assert.Equal(0.75f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);

        // Hash 0 stands for the default state and layer -1 for all layers.
        rig.Anim.Play(0, -1, 0); // every layer back to its default state
        Assert.Equal("Idle", rig.Current());
        rig.Anim.Play(Animator.StringToHash("Showing"), 0, 0);
        Assert.Equal("Showing", rig.Current());
        rig.Frames(1);
        Assert.Equal(90f, Yaw(rig.Arm), 2);

        // An unknown name leaves the current state alone, and asking twice still logs a single
        // warning.
        rig.Anim.Play("Nowhere");
        rig.Anim.Play("Nowhere");
        Assert.Equal("Showing", rig.Current());
        Assert.Single(rig.Host.Log.Warnings, w => w.Message.Contains("state 'Nowhere' could not be found"));
    }

    /// <summary>
    /// The order matters because exit clears the flag and enter sets it: with enter first, the late
    /// exit would leave InHit false while Hit is still playing.
    /// </summary>
    [Fact]
    public void Restarting_a_state_leaves_it_before_entering_it_again_so_its_flag_stays_set()
    {
        var calls = new List<string>();
        var c = new AnimatorController("restart");
        c.AddTrigger("Hit");
        c.AddBool("InHit");
        c.AddState("Idle", ArmPose("idle", 0));
        var hit = c.AddState("Hit", ArmPose("hit", 45, 1f, loop: false));
        hit.AddBehaviour(new FlagWhileInside { BoolName = "InHit", Calls = calls });
        // AllowSelf lets the any-state transition fire while Hit itself is current, which the
        // second trigger relies on.
        c.BaseLayer.StateMachine.AddAnyStateTransition(hit).If("Hit").WithDuration(0.25f).AllowSelf();
        using var rig = new AnimationTestRig(c);
        rig.Anim.SetTrigger("Hit");
        // Eight frames are 0.5 s, twice the 0.25 s blend, so the state has settled before the next
        // trigger.
        rig.Frames(8);
        rig.Anim.SetTrigger("Hit");
        rig.Frames(8);
        Assert.Equal("Hit", rig.Current());
        Assert.False(rig.Anim.IsInTransition(0));
        Assert.True(rig.Anim.GetBool("InHit"));
        Assert.Equal(new[] { "enter Hit", "exit Hit", "enter Hit" }, calls);

        // Play during a blend leaves both ends of it.
        rig.Anim.SetTrigger("Hit");
        // One frame starts a new blend from Hit into Hit, so Play interrupts it with both ends in
        // the same state.
        rig.Frames(1);
        Assert.True(rig.Anim.IsInTransition(0));
        rig.Anim.Play("Idle");
        Assert.False(rig.Anim.IsInTransition(0));
        Assert.False(rig.Anim.GetBool("InHit"));
        Assert.Equal("exit Hit", calls[^1]);
    }

    /// <summary>
    /// Calls Play from inside the enter callback, while the animator is still in the middle of its
    /// own evaluation.
    /// </summary>
    sealed class PlayOnEnter : StateMachineBehaviour
    {
        public string Target = "";
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.Play(Target);
    }

    /// <summary>
    /// Switching states in the middle of an evaluation would pull the state from under the running
    /// step, so the request is held for a frame: the first frame ends in B, whose enter call asks
    /// for C, and the second ends in C.
    /// </summary>
    [Fact]
    public void Play_from_inside_the_animation_step_lands_on_the_next_evaluation()
    {
        var c = new AnimatorController("chain");
        c.AddTrigger("Go");
        var a = c.AddState("A", ArmPose("a", 0));
        var b = c.AddState("B", ArmPose("b", 30));
        c.AddState("C", ArmPose("c", 60));
        a.AddTransition(b).If("Go").WithDuration(0);
        b.AddBehaviour(new PlayOnEnter { Target = "C" });
        using var rig = new AnimationTestRig(c);
        rig.Anim.SetTrigger("Go");
        rig.Frames(1);
        Assert.Equal("B", rig.Current());
        rig.Frames(1);
        Assert.Equal("C", rig.Current());
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// A single state whose clip carries root motion, with velocity in units and turn in degrees
    /// per second. The RunSpeed parameter multiplies the state's speed and starts at 1.
    /// </summary>
    static AnimatorController RunController(Vector3 velocity, float turn = 0)
    {
        var c = new AnimatorController("run");
        c.AddFloat("RunSpeed", 1f);
        c.AddState("Run", ArmPose("run", 0).SetRootMotion(velocity, turn)).WithSpeed(1f, "RunSpeed");
        return c;
    }

    /// <summary>
    /// The clip's forward motion of 2 units a second is turned by the object's own 90° yaw, so it
    /// arrives along X. Sixteen frames give sixteen calls of 2/16 each, 2 units in all, and the
    /// transform stays put because the receiver takes over the movement.
    /// </summary>
    [Fact]
    public void Root_motion_goes_to_the_receiver_on_the_object_and_does_not_move_the_transform()
    {
        using var rig = new AnimationTestRig(RunController(new Vector3(0, 0, 2)));
        var catcher = rig.Root.AddComponent<RootMotionCatcher>();
        rig.Root.Transform.Rotation = Quat.Euler(0, 90, 0);
        rig.Frames(16);
        Assert.Equal(16, catcher.Calls);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), catcher.Total) < 1e-3f, catcher.Total.ToString());
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(2f / 16f, 0, 0), rig.Anim.DeltaPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), rig.Anim.Velocity) < 1e-3f);

        // The speed multiplier scales the clip's time and so the distance run.
        rig.Anim.SetFloat("RunSpeed", 2f);
        catcher.Total = Vector3.Zero;
        rig.Frames(16);
        // At double speed the same 16 frames cover two seconds of clip, so 2 * 2 = 4 units.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), catcher.Total) < 1e-3f, catcher.Total.ToString());
    }

    /// <summary>
    /// Eight frames at 2 units a second bring each receiver 1 unit; the motion is given in full to
    /// both, not shared out between them.
    /// </summary>
    [Fact]
    public void Every_enabled_receiver_on_the_object_gets_the_motion_and_a_stopped_animator_reports_none()
    {
        using var rig = new AnimationTestRig(RunController(new Vector3(0, 0, 2)));
        var first = rig.Root.AddComponent<RootMotionCatcher>();
        var second = rig.Root.AddComponent<RootMotionCatcher>();
        rig.Frames(8);
        Assert.Equal(8, first.Calls);
        Assert.Equal(8, second.Calls);
        Assert.Equal(1f, second.Total.Z, 3);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);

        rig.Anim.Enabled = false;
        rig.Frames(2);
        // Disabling must clear the last frame's delta and velocity, or code reading them would go
        // on moving a stopped character.
        Assert.Equal(Vector3.Zero, rig.Anim.DeltaPosition);
        Assert.Equal(Vector3.Zero, rig.Anim.Velocity);
        Assert.Equal(8, first.Calls);
    }

    [Theory]
    [InlineData(true, false, 2f)]  // no receiver: the transform moves
    [InlineData(false, false, 0f)] // root motion off and no receiver: nothing moves
    [InlineData(true, true, 2f)]   // a disabled receiver does not count
    public void Without_a_receiver_root_motion_moves_the_transform_when_applied(bool apply, bool disabledReceiver, float moved)
    {
        using var rig = new AnimationTestRig(RunController(new Vector3(0, 0, 2)));
        rig.Anim.ApplyRootMotion = apply;
        if (disabledReceiver) rig.Root.AddComponent<RootMotionCatcher>().Enabled = false;
        rig.Frames(16);
        Assert.Equal(moved, rig.Root.Transform.Position.Z, 3);
        // The delta is reported even when it is applied to nothing, so other code can still read
        // it with root motion off.
        Assert.Equal(2f / 16f, rig.Anim.DeltaPosition.Z, 4);
    }

    /// <summary>
    /// 90° a second over 16 frames is a quarter turn; comparing the angle between the rotations
    /// allows for the rounding of sixteen small steps.
    /// </summary>
    [Fact]
    public void Turning_root_motion_turns_the_transform_it_moves()
    {
        using var rig = new AnimationTestRig(RunController(Vector3.Zero, 90f));
        rig.Frames(16);
        Assert.True(Quat.Angle(rig.Root.Transform.Rotation, Quat.Euler(0, 90, 0)) < 0.05f);
    }

    /// <summary>
    /// The multiplier feeds the state's clock, and one bad frame could leave the time, and every
    /// pose sampled from it, not finite from then on. The clip swings rather than holding still, so
    /// a bad time would show in the bone.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_speed_multiplier_that_is_not_a_number_or_infinite_leaves_the_pose_finite(float multiplier)
    {
        var c = new AnimatorController("speed");
        c.AddFloat("Mult", 1f);
        c.AddState("Swing", new AnimationClip("swing", 1f, loop: true)
            .SetRotation("Arm", Interpolation.Linear, (0f, Quaternion.Identity), (0.5f, Quat.Euler(0, 90, 0)), (1f, Quaternion.Identity)))
            .WithSpeed(1f, "Mult");
        using var rig = new AnimationTestRig(c);
        // Two frames at the normal multiplier put the state at a valid time before the bad value
        // arrives.
        rig.Frames(2);
        rig.Anim.SetFloat("Mult", multiplier);
        rig.Frames(3);
        var q = rig.Arm.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), q.ToString());
        Assert.True(float.IsFinite(rig.Anim.GetCurrentStateInfo(0).NormalizedTime));
    }

    /// <summary>
    /// The event at 0 fires on entering the state and again at each wrap, so both the start and the
    /// repeats are covered.
    /// </summary>
    [Fact]
    public void Clip_events_fire_when_the_state_passes_them_every_loop_and_once_on_a_clamped_clip()
    {
        var c = new AnimatorController("events");
        c.AddBool("Once");
        var loop = c.AddState("Loop", ArmPose("swing", 0, 1f, loop: true).AddEvent(0.5f, "Blow").AddEvent(0f, "Start"));
        var once = c.AddState("Once", ArmPose("throw", 0, 1f, loop: false).AddEvent(0.25f, "Release"));
        loop.AddTransition(once).If("Once").WithDuration(0);
        using var rig = new AnimationTestRig(c);
        var seen = new List<string>();
        rig.Anim.OnAnimationEvent += (_, e) => seen.Add(e.Name);
        // 33 frames are 2.0625 s, just past the second wrap: Start at 0, 1 and 2 s, Blow at 0.5
        // and 1.5 s.
        rig.Frames(33); // 2 s of the loop
        Assert.Equal(new[] { "Start", "Blow", "Start", "Blow", "Start" }, seen);
        seen.Clear();
        rig.Anim.SetBool("Once", true);
        // 40 frames are 2.5 s, well past the 1 s clip's end; the state's time running on must not
        // fire Release again.
        rig.Frames(40);
        Assert.Equal(new[] { "Release" }, seen);
        Assert.Equal(1f, rig.Anim.GetClipLength("throw"));
        Assert.Equal(0f, rig.Anim.GetClipLength("none"));
    }

    /// <summary>
    /// A read by a wrong name or type gives the default, and a write is dropped. The three uses of
    /// 'Nope' and the two Float uses of 'Running' log one warning each, so a mistake repeated in
    /// every frame doesn't flood the log.
    /// </summary>
    [Fact]
    public void Missing_or_mistyped_parameters_warn_once_and_read_as_defaults()
    {
        var c = new AnimatorController("params");
        c.AddBool("Running", true);
        c.AddFloat("Speed", 1.5f);
        c.AddInt("Type", 2);
        c.AddTrigger("Hit");
        c.AddState("Idle");
        using var rig = new AnimationTestRig(c);
        Assert.True(rig.Anim.GetBool("Running"));
        Assert.Equal(1.5f, rig.Anim.GetFloat("Speed"));
        Assert.Equal(2, rig.Anim.GetInteger("Type"));
        Assert.False(rig.Anim.GetBool("Hit"));

        rig.Anim.SetBool("Nope", true);
        rig.Anim.SetBool("Nope", true);
        Assert.False(rig.Anim.GetBool("Nope"));
        // Running is true, yet reading it as a Float gives 0, not 1: values are not converted
        // between types.
        Assert.Equal(0f, rig.Anim.GetFloat("Running"));
        rig.Anim.SetFloat("Running", 3f);
        Assert.True(rig.Anim.GetBool("Running"));
        var warnings = rig.Host.Log.Warnings.Select(w => w.Message).ToList();
        Assert.Single(warnings, w => w.Contains("'Nope' does not exist"));
        Assert.Single(warnings, w => w.Contains("'Running' is a Bool, not a Float"));
    }

    /// <summary>
    /// The time resumes where it stopped: 4 frames reach 0.25, the 8 disabled ones add nothing, and
    /// 4 more reach 0.5.
    /// </summary>
    [Fact]
    public void A_disabled_animator_stands_still_and_resumes_when_enabled()
    {
        var c = new AnimatorController("pause");
        c.AddState("Loop", ArmPose("loop", 0, 1f));
        using var rig = new AnimationTestRig(c);
        rig.Frames(4);
        rig.Anim.Enabled = false;
        rig.Frames(8);
        Assert.Equal(0.25f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        rig.Anim.Enabled = true;
        rig.Frames(4);
        Assert.Equal(0.5f, rig.Anim.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// One curve without a bone must not stop the clip's other curves, so the arm still reaches
    /// 25°.
    /// </summary>
    [Fact]
    public void A_missing_bone_is_reported_and_the_rest_of_the_rig_still_animates()
    {
        var c = new AnimatorController("partial");
        c.AddState("Pose", ArmPose("pose", 25).SetRotation("Tail/Tip", Interpolation.Linear, (0f, Quat.Euler(0, 5, 0))));
        using var rig = new AnimationTestRig(c);
        rig.Frames(2);
        Assert.Equal(25f, Yaw(rig.Arm), 2);
        Assert.Single(rig.Host.Log.Warnings, w => w.Message.Contains("no bone at path 'Tail/Tip'"));
    }

    /// <summary>
    /// Names match with or without the layer, and by hash. Length stays the clip's own 2 s whatever
    /// the speed, so the normalized time is 0.625 / 2 = 0.3125.
    /// </summary>
    [Fact]
    public void State_tags_names_and_lengths_are_reported()
    {
        var c = new AnimatorController("info");
        c.AddState("Melee", ArmPose("melee", 0, 2f, loop: false)).WithTag("Attack").WithSpeed(2f);
        using var rig = new AnimationTestRig(c);
        rig.Frames(5); // five frames at double speed: 0.625 s of a 2 s clip
        var info = rig.Anim.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Melee"));
        Assert.True(info.IsName("Base Layer.Melee"));
        Assert.True(info.IsName(Animator.StringToHash("Melee")));
        Assert.False(info.IsName("Taunt"));
        Assert.True(info.IsTag("Attack"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(2f, info.Speed);
        Assert.Equal(0.3125f, info.NormalizedTime, 4);
    }
}

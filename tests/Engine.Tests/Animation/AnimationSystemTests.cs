/*
 * Tests that the animation system copes with animators being enabled, disabled or destroyed while
 * it steps through them. A state behaviour on the first animator switches one later animator off
 * and another on as its state is entered. Elapsed state time then shows how often each animator
 * was stepped, and the system's count shows which are still registered.
 */
using Engine.Animation;
using static Engine.Tests.AnimationTestRig;

namespace Engine.Tests;

public class AnimationSystemTests
{
    sealed class Targets { public Animator? Victim, Revived; }

    // The copies each animator gets share the one Targets object.
    sealed class DisableOther : StateMachineBehaviour
    {
        public Targets Targets = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (Targets.Victim != null) Targets.Victim.Enabled = false;
            if (Targets.Revived != null) Targets.Revived.Enabled = true;
        }
    }

    [Fact]
    public void Animators_switched_off_or_on_during_the_step_are_neither_skipped_nor_run_twice()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = Frame });
        var plain = new AnimatorController("plain");
        plain.AddState("Loop", ArmPose("loop", 0, 10f));
        var trap = new AnimatorController("trap");
        var targets = new Targets();
        trap.AddState("Loop", ArmPose("loop", 0, 10f)).AddBehaviour(new DisableOther { Targets = targets });

        Animator Make(string name, AnimatorController c)
        {
            var a = new SceneObject(name).AddComponent<Animator>();
            a.Controller = c;
            return a;
        }
        var first = Make("first", trap);
        var second = Make("second", plain);
        var third = Make("third", plain);
        var late = Make("late", plain);
        late.Enabled = false;
        // Both targets must be set before the first frame, since the behaviour reads them when
        // Loop is entered and ignores nulls.
        targets.Victim = second;
        targets.Revived = late;
        host.RunFrames(4);
        var system = host.GetModule<AnimationSystem>();
        Assert.Equal(3, system.Count);
        // The clip is 10 s long, so normalised time × 10 is seconds: four steps of 1/16 s make
        // 0.25 s.
        Assert.Equal(4 * Frame, first.GetCurrentStateInfo(0).NormalizedTime * 10f, 4);
        Assert.Equal(0f, second.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(4 * Frame, third.GetCurrentStateInfo(0).NormalizedTime * 10f, 4);
        // The revived animator may join in the step that enabled it or in the next one, so three
        // or four steps are accepted, but not more.
        Assert.InRange(late.GetCurrentStateInfo(0).NormalizedTime * 10f, 3 * Frame - 1e-4f, 4 * Frame + 1e-4f);

        EngineObject.DestroyImmediate(third.SceneObject);
        host.RunFrames(1);
        Assert.Equal(2, system.Count);
    }
}

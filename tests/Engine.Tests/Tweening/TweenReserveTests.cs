/*
 * Checks that a filled reserve lets tweens start and run without allocating, by comparing the
 * thread's allocated bytes before and after. The first test starts a burst of many kinds together;
 * the second repeats a reserve and then runs one tween to its end. Whatever the test itself
 * allocates has to lie before the first reading, or it would be counted.
 */
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>A reserve filled at load: the first fight's many blinks, moves, turns, fades and shakes at once take waiting tweens.</summary>
public class TweenReserveTests
{
    sealed class Faded : IHasAlpha { public float Alpha { get; set; } = 1f; }

    const int AtOnce = 100;

    [Fact]
    public void More_tweens_of_every_kind_at_once_than_ever_before_allocate_nothing_after_a_reserve()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var tweens = host.GetModule<TweenManager>();
        tweens.Reserve(AtOnce);
        var target = new SceneObject("target");
        var faded = new Faded();
        // The lambdas below capture these locals, so their shared closure object is made ahead of
        // the measurement.
        Color colour = Color.White; float f = 0f; Vector2 v2 = default; Vector3 v3 = default; Quaternion q = Quaternion.Identity;
        // the callers' own delegates are made once, as the game's blink handlers make theirs
        Func<Color> getColour = () => colour; Action<Color> setColour = c => colour = c;
        Func<float> getF = () => f; Action<float> setF = x => f = x;
        Func<Vector2> getV2 = () => v2; Action<Vector2> setV2 = x => v2 = x;
        Func<Vector3> getV3 = () => v3; Action<Vector3> setV3 = x => v3 = x;
        Func<Quaternion> getQ = () => q; Action<Quaternion> setQ = x => q = x;
        host.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AtOnce; i++)
        {
            Tween.To(getColour, setColour, Color.Black, 1f);
            Tween.To(getF, setF, 1f, 1f);
            Tween.To(getV2, setV2, Vector2.One, 1f);
            Tween.To(getV3, setV3, Vector3.One, 1f);
            Tween.To(getQ, setQ, Quat.Euler(0f, 90f, 0f), 1f);
        }
        // A quarter of 100 is 25 rounds of four tweens, so this loop adds another 100.
        for (int i = 0; i < AtOnce / 4; i++)
        {
            Tween.Move(target.Transform, Vector3.One, 1f);
            Tween.Rotate(target.Transform, Quat.Euler(0f, 45f, 0f), 1f);
            Tween.Fade(faded, 0f, 1f);
            Tween.ShakePosition(target.Transform, 1f, Vector3.One);
        }
        // One frame falls inside the measured span, so the tweens' first step must not allocate
        // either.
        host.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 500 from the first loop and 100 from the second; with durations of 1 s none has ended
        // after one frame.
        Assert.Equal(5 * AtOnce + AtOnce, tweens.ActiveCount);
    }

    [Fact]
    public void A_reserve_is_filled_up_to_its_count_once_and_a_fresh_pooled_tween_runs_as_a_new_one()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var tweens = host.GetModule<TweenManager>();
        tweens.Reserve(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The reserve already holds 8, so asking for 8 again adds nothing.
        tweens.Reserve(8);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        float x = 0f;
        Tween.To(() => x, v => x = v, 10f, 0.5f);
        host.RunSeconds(0.25f);
        Assert.InRange(x, 1f, 9f);
        host.RunSeconds(0.5f);
        Assert.Equal(10f, x);
        Assert.Equal(0, tweens.ActiveCount);
    }
}

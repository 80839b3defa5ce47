/*
 * Drives tweens through a headless host frame by frame and checks values, callbacks and handle
 * state at known game times. A tween reads its value through a getter and writes it through a
 * setter, here mostly closures over a local, so a test can look at the local right after the
 * frames it ran. Tweens advance as the host runs frames, while Complete, Rewind and Kill take
 * effect at once. Several tests that compare values part way choose a frame time that is a power
 * of two, so that frame times add up exactly.
 */
using Engine.Tweening;

namespace Engine.Tests;

public class TweenRuntimeTests
{
    /// <summary>
    /// A reference type, so one object can hold the tweened value and also serve as the tween's
    /// target.
    /// </summary>
    sealed class Box { public float Value; }

    sealed class Fader : Behaviour, IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>Starts a tween from its first Update, the way game code does.</summary>
    sealed class StartsTweenOnUpdate : Behaviour
    {
        public float Value;
        /// <summary>
        /// -1 means not yet; 0 would not do, as it is a possible game time.
        /// </summary>
        public float StartedAt = -1f, EndedAt = -1f;
        protected override void Update()
        {
            if (StartedAt >= 0f) return;
            StartedAt = Time.GameTime;
            Tween.To(() => Value, v => Value = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => EndedAt = Time.GameTime);
        }
    }

    [Fact]
    public void Tween_reaches_its_end_value_exactly_at_its_duration()
    {
        using var host = EngineHost.CreateHeadless();
        float x = 2f;
        var h = Tween.To(() => x, v => x = v, 12f, 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        // With 60 frames to the second, 30 frames are half of the 1 s: 2 + (12 - 2) × 0.5 = 7.
        Assert.Equal(7f, x, 1e-4f);
        host.RunFrames(29);
        Assert.True(x < 12f);
        Assert.True(h.IsActive);
        host.Frame();
        // Exact equality: the last step has to write the end value itself, not a rounded
        // interpolation.
        Assert.Equal(12f, x);
        Assert.False(h.IsActive);
        host.RunFrames(5);
        Assert.Equal(12f, x);
    }

    [Fact]
    public void Tween_started_during_a_frame_lasts_its_duration_of_game_time()
    {
        using var host = EngineHost.CreateHeadless();
        var b = new SceneObject("b").AddComponent<StartsTweenOnUpdate>();
        host.RunSeconds(2f);
        Assert.Equal(1f, b.Value);
        // Both times are game time read inside a frame, so the span shows that starting in
        // mid-frame neither gains nor loses a frame.
        Assert.Equal(0.5f, b.EndedAt - b.StartedAt, 1e-4f);
    }

    [Theory]
    // loop type, loops, seconds run, value then (0 → 1 linear over 0.5 s per loop)
    [InlineData(LoopType.Restart, 3, 0.75f, 0.5f)]
    [InlineData(LoopType.Restart, 3, 1.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.875f, 0.25f)]
    [InlineData(LoopType.Yoyo, 2, 1f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.5f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 4f, 1f)]
    [InlineData(LoopType.Restart, -1, 10.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, -1, 10.75f, 0.5f)]
    public void Loops_restart_or_yoyo(LoopType type, int loops, float seconds, float expected)
    {
        // A frame of 1/64 s is exact in binary, so a 0.5 s loop is 32 whole frames and its ends
        // fall on frames.
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 1f / 64f });
        float x = 0f;
        int steps = 0;
        var h = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.RunSeconds(seconds);
        Assert.Equal(expected, x, 1e-4f);
        // Loops finished by now; the small addition keeps a quotient just under a whole number
        // from being floored one too low. 0.875 s gives 1, 1.5 s gives 3.
        int finished = (int)MathF.Floor(seconds / 0.5f + 1e-4f);
        // A finite tween stops counting at its loops: 3 loops run for 4 s have time for 8 but
        // raise 3 steps. An endless one (-1) counts on.
        Assert.Equal(loops < 0 ? finished : Math.Min(loops, finished), steps);
        Assert.Equal(loops < 0 || finished < loops, h.IsActive);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_ends()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.0625f });
        float x = 0f;
        bool started = false;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.RunSeconds(0.25f);
        Assert.False(started);
        x = 6f; // moved meanwhile: the tween goes on from here
        host.RunSeconds(0.25f);
        Assert.True(started);
        // The delay ended in this frame: the tween has started, but no time has run on the curve
        // yet, so x keeps its 6.
        Assert.Equal(6f, x);
        host.RunSeconds(0.5f);
        // Half of the way from 6 to 10, not from 0, which would give 5.
        Assert.Equal(8f, x, 1e-4f);
        host.RunSeconds(0.5f);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void Callbacks_run_in_order()
    {
        using var host = EngineHost.CreateHeadless();
        var calls = new List<string>();
        float x = 0f;
        // OnUpdate adds one entry per run of updates, so the list does not depend on how many
        // frames a loop takes.
        Tween.To(() => x, v => x = v, 1f, 0.1f).SetLoops(2)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => { if (calls.Count == 0 || calls[^1] != "update") calls.Add("update"); })
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        host.RunSeconds(1f);
        // The update that reaches a loop's end comes before its step, and a tween that ends by
        // itself raises kill after complete.
        Assert.Equal(new[] { "start", "update", "step", "update", "step", "complete", "kill" }, calls);
    }

    [Fact]
    public void Kill_complete_and_rewind_find_tweens_by_target()
    {
        using var host = EngineHost.CreateHeadless();
        Box a = new(), b = new(), c = new(), other = new();
        var log = new List<string>();
        Tween.To(() => a.Value, v => a.Value = v, 10f, 1f).SetTarget(a).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        Tween.To(() => b.Value, v => b.Value = v, 10f, 1f).SetTarget(b).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        // The delay uses up 0.2 s of the 0.5 s run below, so this one is inside its first loop
        // when rewound.
        Tween.To(() => c.Value, v => c.Value = v, 10f, 1f).SetTarget(c).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo);
        var untargeted = Tween.To(() => other.Value, v => other.Value = v, 10f, 1f);
        host.RunSeconds(0.5f);
        Assert.True(Tween.IsTweening(a) && Tween.IsTweening(b) && Tween.IsTweening(c));
        float aThen = a.Value;

        Assert.Equal(1, Tween.Kill(a));
        Assert.Equal(1, Tween.Complete(b));
        Assert.Equal(1, Tween.Rewind(c));
        // Kill alone raises no completion and leaves the value where it was; Complete jumps to the
        // end value, then raises both.
        Assert.Equal(new[] { "a killed", "b done", "b killed" }, log);
        Assert.Equal(aThen, a.Value);
        Assert.Equal(10f, b.Value);
        Assert.Equal(0f, c.Value);
        Assert.False(Tween.IsTweening(a));
        Assert.False(Tween.IsTweening(b));
        Assert.True(Tween.IsTweening(c)); // rewound tweens stay, paused
        // Null matches no tween, not even the one without a target that is still running.
        Assert.Equal(0, Tween.Kill(null));
        Assert.True(untargeted.IsActive);

        host.RunSeconds(0.5f);
        Assert.Equal(aThen, a.Value);
        Assert.Equal(0f, c.Value);
        Assert.Equal(1, Tween.Kill(c));
        Assert.False(Tween.IsTweening(c));
    }

    [Fact]
    public void Complete_of_a_yoyo_ends_where_its_last_loop_ends()
    {
        using var host = EngineHost.CreateHeadless();
        var even = new Box { Value = 3f };
        var odd = new Box { Value = 3f };
        Tween.To(() => even.Value, v => even.Value = v, 9f, 1f).SetLoops(2, LoopType.Yoyo).SetTarget(even);
        Tween.To(() => odd.Value, v => odd.Value = v, 9f, 1f).SetLoops(3, LoopType.Yoyo).SetTarget(odd);
        host.RunSeconds(0.3f);
        Tween.Complete(even);
        Tween.Complete(odd);
        // Two yoyo loops end back at the start value 3, three end at 9.
        Assert.Equal(3f, even.Value);
        Assert.Equal(9f, odd.Value);
    }

    [Fact]
    public void Rewind_restarts_the_delay_and_play_resumes()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.0625f });
        float x = 0f;
        var h = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, x, 1e-4f);
        h.Rewind();
        Assert.Equal(0f, x);
        Assert.False(h.IsPlaying);
        h.Play();
        host.RunSeconds(0.25f);
        // The delay runs again in full; had it been skipped, x would be 0.5 by now.
        Assert.Equal(0f, x);
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, x, 1e-4f);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_touches_no_other_tween()
    {
        using var host = EngineHost.CreateHeadless();
        float x = 0f, y = 0f;
        var old = Tween.To(() => x, v => x = v, 1f, 0.1f);
        host.RunSeconds(0.5f);
        var fresh = Tween.To(() => y, v => y = v, 1f, 1f); // may reuse the pooled tween of the old one
        old.Kill();
        // If the old handle still reached a reused tween, these calls would make the fresh one
        // endless and the check that it ends would fail.
        old.SetLoops(-1).SetTarget(fresh);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        host.RunSeconds(1f);
        Assert.Equal(1f, y);
        Assert.False(fresh.IsActive);
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).SetEase(Ease.Linear).Kill();
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        using var host = EngineHost.CreateHeadless();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaledTime();
        Time.TimeScale = 0f;
        // 40 frames are about 0.67 s of unscaled time, past the 0.5 s duration.
        host.RunFrames(40);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Destroyed_target_stops_its_tweens_quietly()
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("mover");
        var fader = obj.AddComponent<Fader>();
        bool touchedAfterDestroy = false, callback = false;
        var move = Tween.Move(obj.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => callback = true);
        var fade = Tween.Fade(fader, 0f, 1f);
        // This setter moves nothing; it only notes a write that comes after its target was
        // destroyed.
        var custom = Tween.To(() => 0f, _ => { if (fader.IsDestroyed) touchedAfterDestroy = true; }, 1f, 1f).SetTarget(fader);
        host.RunSeconds(0.25f);
        EngineObject.Destroy(obj);
        host.RunSeconds(1.5f);
        Assert.False(move.IsActive || fade.IsActive || custom.IsActive);
        Assert.False(touchedAfterDestroy);
        Assert.False(callback);
        Assert.Empty(host.Log.Errors);
        Assert.Equal(0, host.GetModule<TweenManager>().ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_its_tween_stops()
    {
        using var host = EngineHost.CreateHeadless();
        float ok = 0f;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 1f);
        host.RunSeconds(1.5f);
        // One error over 1.5 s of frames means that the tween was dropped at its first throw.
        Assert.Single(host.Log.Errors);
        Assert.Equal(1f, ok);

        // completing by target goes on past a tween that throws
        var target = new object();
        float after = 0f;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f).SetTarget(target);
        Tween.To(() => after, v => after = v, 1f, 1f).SetTarget(target);
        // The throwing tween is counted too, and no frame runs: both setters are called from
        // within Complete.
        Assert.Equal(2, Tween.Complete(target));
        Assert.Equal(1f, after);
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.False(Tween.IsTweening(target));
    }

    [Fact]
    public void Transform_helpers_reach_their_end_values()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var other = new SceneObject("other");

        Tween.Move(other.Transform, new Vector3(1, 2, 3), 0.5f).SetEase(Ease.OutBack);
        Tween.LocalMove(child.Transform, new Vector3(0, 1, 0), 0.5f);
        Tween.Rotate(other.Transform, new Vector3(0, 90, 0), 0.5f).SetEase(Ease.InOutSine);
        Tween.Scale(child.Transform, 3f, 0.5f);
        host.RunSeconds(0.5f);

        Assert.Equal(new Vector3(1, 2, 3), other.Transform.Position);
        // Local (0, 1, 0) under an unrotated parent at (10, 0, 0) is (10, 1, 0) in the world.
        Assert.Equal(new Vector3(10, 1, 0), child.Transform.Position);
        Assert.True(Vector3.Distance(Vec.Right, other.Transform.Forward) < 1e-4f);
        Assert.Equal(new Vector3(3f), child.Transform.LocalScale);
        Assert.True(Tween.Kill(other.Transform) == 0);
    }

    [Fact]
    public void Back_ease_overshoots_and_still_ends_on_the_value()
    {
        using var host = EngineHost.CreateHeadless();
        float x = 0f, max = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.OutBack).OnUpdate(() => max = MathF.Max(max, x));
        host.RunSeconds(1f);
        // Out back is at about 1.088 half way, so the highest value seen must pass 1.05.
        Assert.True(max > 1.05f);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Colour_vector_and_quaternion_tweens_interpolate_their_type()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.0625f });
        Color c = Color.Black;
        Vector2 v2 = Vector2.Zero;
        Quaternion q = Quaternion.Identity;
        Tween.To(() => c, v => c = v, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, v => v2 = v, new Vector2(4, -4), 1f).SetEase(Ease.Linear);
        Tween.To(() => q, v => q = v, Quat.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5f);
        // The channels go their own ways: red 0 to 1, green 0 to 0.5, alpha 1 to 0, so half way
        // they are 0.5, 0.25 and 0.5.
        Assert.Equal(0.5f, c.R, 1e-5f);
        Assert.Equal(0.25f, c.G, 1e-5f);
        Assert.Equal(0.5f, c.A, 1e-5f);
        Assert.Equal(new Vector2(2, -2), v2);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, q), 1e-2f);
        host.RunSeconds(0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), c);
    }
}

/*
 * Checks when routines and delayed calls run by stepping a test host frame by frame and noting
 * Time.FrameCount or a trace line from inside them. Each test opens its own host, starts small
 * iterators on a Runner or a probe, runs a set number of frames and compares what was noted with
 * exact frame numbers. The iterators do the noting, while the tests decide what is waited for and
 * what interrupts it. Frame numbers are 0 until the first frame has run, so a routine started on a
 * new host notes 0 before its first yield.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Never ends by itself, so the list shows how long the host kept resuming it: one entry from
    /// the start and one for each frame it was resumed in.
    /// </summary>
    static IEnumerator EveryFrame(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        using var host = Trace.Host();
        var a = Make.With<Runner>("a").c;
        var b = Make.With<Runner>("b").c;
        var fa = new List<int>();
        var fb = new List<int>();
        var ha = a.StartRoutine(EveryFrame(fa));
        var hb = b.StartRoutine(EveryFrame(fb));
        Assert.Equal(new[] { 0 }, fa); // runs to its first yield at once
        host.RunFrames(2);

        // Both calls fall between frames 2 and 3. Deactivation stops the routine at once, so fa
        // ends at 2, while the destroyed object's routine still gets frame 3.
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        Assert.False(ha.IsRunning);
        host.RunFrames(3);
        // Waking the object must not revive its routine: two more active frames add nothing to fa.
        a.SceneObject.SetActive(true);
        host.RunFrames(2);

        Assert.Equal(new[] { 0, 1, 2 }, fa);
        Assert.Equal(new[] { 0, 1, 2, 3 }, fb); // a deferred destroy lets the frame finish
        Assert.False(hb.IsRunning);
        Assert.False(ha.IsRunning);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_warns_and_returns_a_stopped_handle()
    {
        using var host = Trace.Host();
        var (obj, r) = Make.With<Runner>("sleeper");
        obj.SetActive(false);
        // The caller gets a handle even here, so IsRunning can be read without a null check.
        var h = r.StartRoutine(EveryFrame(new List<int>()));
        Assert.False(h.IsRunning);
        Assert.Contains(host.Log.Warnings, e => e.Message.Contains("sleeper"));
    }

    /// <summary>
    /// Each row is repeated as a cycle of frame lengths. The ragged one has lengths on both sides
    /// of the 0.1 s cap, so its 0.25 and 0.12 advance the game time by 0.1 each.
    /// </summary>
    public static TheoryData<string, float[]> FrameTimes => new()
    {
        { "60 fps", new[] { 1f / 60f } },
        { "30 fps", new[] { 1f / 30f } },
        { "10 fps", new[] { 0.1f } },
        { "ragged", new[] { 0.016f, 0.05f, 0.25f, 0.004f, 0.033f, 0.1f, 0.0167f, 0.07f, 0.011f, 0.12f, 0.02f } },
    };

    /// <summary>The frame in which the game time first reaches start + wait, computed from the same frame lengths.</summary>
    static int ExpectedFrame(float[] times, int startFrame, double wait)
    {
        // For a start in frame 0, t0 keeps this 0, because the loop begins at frame 1.
        double t = 0, t0 = 0;
        for (int f = 1; ; f++)
        {
            // Frame f takes entry f - 1, matching the test, which passes times[0] to the first
            // frame.
            t += Math.Min(times[(f - 1) % times.Length], 0.1f);
            if (f == startFrame) t0 = t;
            // At 0.1 s a frame, a wait begun in frame 7 has t0 = 0.7 and ends at 1.2, in frame 12.
            // The ragged row from frame 0 stands at 0.4007 in frame 9 and 0.5007 in frame 10, so
            // it gives 10. The 1e-6 keeps rounding in the sums from costing an extra frame.
            if (f > startFrame && t - t0 >= wait - 1e-6) return f;
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_wait_of_half_a_second_resumes_in_the_first_frame_at_or_after_it(string label, float[] times)
    {
        _ = label;
        // Starting in frame 7 as well shows that the wait is measured from the routine's start and
        // not from time zero.
        foreach (int startFrame in new[] { 0, 7 })
        {
            using var host = Trace.Host();
            var r = Make.With<Runner>("r").c;
            int f = 0;
            // f is declared outside the loop so that the next loop goes on in the cycle of frame
            // lengths where this one stops.
            for (; f < startFrame; f++) host.Frame(times[f % times.Length]);
            // Stays -1 if the wait never ends; the loop below then gives up at 200 frames and the
            // comparison fails instead of hanging.
            int resumedIn = -1;
            r.StartRoutine(WaitThenNote(0.5f, () => resumedIn = Time.FrameCount));
            while (resumedIn < 0 && f < 200) host.Frame(times[f++ % times.Length]);
            Assert.Equal(ExpectedFrame(times, startFrame, 0.5), resumedIn);
        }
    }

    static IEnumerator Pulse(float seconds, Action note)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            note();
        }
    }

    [Fact]
    public void A_routine_that_waits_the_same_length_over_and_over_makes_no_garbage_once_warm()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        int pulses = 0;
        r.StartRoutine(Pulse(0.05f, () => pulses++));
        // Lets one-time allocations happen before the counting begins.
        host.RunFrames(10);
        int warm = pulses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        // Read before the assertions, because building their messages allocates too. The counter
        // covers the current thread alone.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // 120 frames of 1/60 s make 2 s. A 0.05 s wait takes three frames, or four if rounding
        // tips it over, which still gives 120 / 4 = 30 pulses. Without this check a routine that
        // never woke would pass as free of garbage.
        Assert.True(pulses - warm >= 30, $"{pulses - warm} pulses");
        Assert.Equal(0, made);
        // One shared object per length is what lets a loop yield the same wait again without
        // allocating.
        Assert.Same(Wait.Seconds(0.05f), Wait.Seconds(0.05f));
        Assert.Equal(0.25f, Wait.Seconds(0.25f).Seconds);
    }

    static IEnumerator WaitThenNote(float seconds, Action note)
    {
        yield return Wait.Seconds(seconds);
        note();
    }

    [Fact]
    public void A_zero_wait_yielded_during_update_resumes_in_the_next_frame()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        int resumedIn = -1;
        // The start has to come from inside Update: the wait is over as soon as it begins, yet it
        // must not resume within frame 2. With a single probe the condition holds once, so one
        // routine starts.
        Trace.On = (b, hook) =>
        {
            if (hook == "Update" && Time.FrameCount == 2) r.StartRoutine(WaitThenNote(0f, () => resumedIn = Time.FrameCount));
        };
        Make.Probe("p");
        host.RunFrames(4);
        Assert.Equal(3, resumedIn);
    }

    static IEnumerator EndOfFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.EndOfFrame;
            Trace.Add($"end of frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_once_per_frame()
    {
        using var host = Trace.Host();
        var p = Make.Probe("A");
        // This frame and the Take below clear the probe's start-up hooks from the trace, so the
        // comparison begins with frame 2.
        host.Frame();
        Trace.Take();
        // 1000 rounds outlast the 203 frames run below, so the routine is still waiting when its
        // handle is checked.
        var h = p.StartRoutine(EndOfFrames(1000));
        host.RunFrames(3);
        // FixedUpdate lines are left out because, at 1/60 s a frame and 0.02 s a step, some frames
        // have no physics step.
        Assert.Equal(new[]
        {
            "A.Update", "A.LateUpdate", "end of frame 2",
            "A.Update", "A.LateUpdate", "end of frame 3",
            "A.Update", "A.LateUpdate", "end of frame 4",
        }, Trace.Take().Where(l => !l.EndsWith("FixedUpdate")));
        host.RunFrames(200);
        Assert.Equal(200, Trace.Take().Count(l => l.StartsWith("end of frame")));
        Assert.True(h.IsRunning);
        // the waiting list holds each waiting routine once
        Assert.True(host.Routines.EndOfFrameWaiting <= 1, $"{host.Routines.EndOfFrameWaiting} entries wait for the end of the frame");
    }

    [Fact]
    public void Until_and_while_resume_in_the_frame_their_condition_changes()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        bool open = false;
        int untilAt = -1, whileAt = -1;
        // This condition and the next read the same flag in opposite senses, so both routines must
        // resume in the same frame.
        r.StartRoutine(Seq(Wait.Until(() => open), () => untilAt = Time.FrameCount));
        r.StartRoutine(Seq(Wait.While(() => !open), () => whileAt = Time.FrameCount));
        var already = -1;
        r.StartRoutine(Seq(Wait.Until(() => true), () => already = Time.FrameCount));
        Assert.Equal(0, already); // a condition already met does not wait
        host.RunFrames(3);
        Assert.Equal(-1, untilAt);
        Assert.Equal(-1, whileAt);
        // The flag flips during the Update of frame 5 and both routines note 5, so the conditions
        // are tested after that point in the frame.
        Trace.On = (_, hook) => { if (hook == "Update" && Time.FrameCount == 5) open = true; };
        Make.Probe("opener");
        host.RunFrames(3);
        Assert.Equal(5, untilAt);
        Assert.Equal(5, whileAt);
    }

    static IEnumerator Seq(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Logs before it yields, so a count of 2 gives two lines and the iterator ends on the resume
    /// after the second.
    /// </summary>
    static IEnumerator Inner(string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Trace.Add($"{tag} {Time.FrameCount}");
            yield return null;
        }
    }

    static IEnumerator Outer(Runner r)
    {
        Trace.Add($"outer begins {Time.FrameCount}");
        yield return Inner("nested", 2);
        Trace.Add($"outer after nested {Time.FrameCount}");
        yield return r.StartRoutine(Inner("child", 2));
        Trace.Add($"outer after child {Time.FrameCount}");
    }

    [Fact]
    public void Nested_routines_and_routine_handles_are_waited_for()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        var h = r.StartRoutine(Outer(r));
        host.RunFrames(6);
        // No frame is lost at a hand-over. The nested iterator logs in 0 and 1 and ends in 2,
        // where the outer goes on and starts the child at once; the child logs in 2 and 3 and ends
        // in 4, where the outer finishes.
        Assert.Equal(new[]
        {
            "outer begins 0", "nested 0", "nested 1", "outer after nested 2", "child 2", "child 3", "outer after child 4",
        }, Trace.Take());
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Handles_stop_and_restart_routines()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        var first = new List<int>();
        var second = new List<int>();
        RoutineHandle? h = r.StartRoutine(EveryFrame(first));
        host.RunFrames(2);
        // The old routine has 2 as its last entry and the new one also notes 2, since it runs to
        // its first yield inside this call. The ref makes h stand for the new routine.
        r.RestartRoutine(ref h, EveryFrame(second));
        host.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, first);
        Assert.Equal(new[] { 2, 3, 4 }, second);

        h!.Stop();
        Assert.False(h.IsRunning);
        h.Stop(); // stopping twice is harmless
        host.RunFrames(2);
        Assert.Equal(new[] { 2, 3, 4 }, second);

        var third = new List<int>();
        int fired = 0;
        r.StartRoutine(EveryFrame(third));
        // 0.05 s is over within the five frames run below, so the call has time to fire.
        r.InvokeDelayed(() => fired++, 0.05f);
        r.StopAllRoutines();
        host.RunFrames(5);
        Assert.Single(third);
        Assert.Equal(1, fired); // StopAllRoutines leaves delayed calls
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        using var host = Trace.Host();
        var r = Make.With<Runner>("r").c;
        var h = r.StartRoutine(Throws());
        host.RunFrames(2);
        Assert.False(h.IsRunning);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("routine broke"));
        // The failure must not harm the runner: a later routine gets one entry at its start and
        // one from each of two frames.
        var others = new List<int>();
        r.StartRoutine(EveryFrame(others));
        host.RunFrames(2);
        Assert.Equal(3, others.Count);
    }

    /// <summary>
    /// Yields first so that the exception comes up while the host runs a frame and not inside
    /// StartRoutine.
    /// </summary>
    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void Delayed_calls_fire_once_and_survive_deactivation_but_not_destroy()
    {
        using var host = Trace.Host();
        var a = Make.With<Runner>("a").c;
        var b = Make.With<Runner>("b").c;
        var c = Make.With<Runner>("c").c;
        int firedA = 0, firedB = 0, firedC = 0, firedAt = -1;
        a.InvokeDelayed(() => { firedA++; firedAt = Time.FrameCount; }, 0.5f);
        b.InvokeDelayed(() => firedB++, 0.5f);
        c.InvokeDelayed(() => firedC++, 0.5f);
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        c.CancelInvokes();
        // Four times the delay, so a call that repeated would be counted more than once.
        host.RunSeconds(2f);
        Assert.Equal(1, firedA);
        // 0.5 s at 1/60 s a frame is reached in frame 30, although the object was inactive
        // throughout.
        Assert.Equal(30, firedAt);
        Assert.Equal(0, firedB);
        Assert.Equal(0, firedC);
    }
}

/*
 * Compares a FrameTimer with an engine routine by running one script of waits through both and
 * requiring equal logs. Pair builds a late-update marker and one Scripted of each kind; a Scripted
 * logs each step with its frame number, adding "end" once the marker's LateUpdate has run in that
 * frame. The routine walks the script in an iterator, while the timer's callback logs the wait
 * that is over and asks for the next. The last test leaves the scripts aside and checks that
 * queueing many timers at once allocates nothing.
 */
using System.Collections;
using DorivIriver.Core;

namespace Game.Tests;

/// <summary>A frame timer stands in for a timed routine: the same script of waits must go on in the same frames, at the same place in them.</summary>
public sealed class FrameTimerTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });

    public void Dispose() => host.Dispose();

    /// <summary>Marks the frames whose behaviours' LateUpdate has run: a step logged after it is at the frame's end.</summary>
    sealed class LateMarker : Behaviour
    {
        /// <summary>
        /// Static, so Pair resets it: frame numbers start over with a new host, and one left from
        /// an earlier test could match. The value -1 equals no frame.
        /// </summary>
        public static int LateFrame = -1;
        protected override void LateUpdate() => LateFrame = Time.FrameCount;
    }

    /// <summary>Runs a script of waits ("frame", "end" or seconds) from a chosen hook, as a routine or on a timer.</summary>
    sealed class Scripted : Behaviour
    {
        public bool UseTimer;
        public string[] Script = Array.Empty<string>();
        /// <summary>
        /// Any value other than the two hook names, such as "none", leaves the start to the test,
        /// which then calls Begin itself.
        /// </summary>
        public string StartIn = "Update";
        public readonly List<string> Log = new();
        /// <summary>Called after each wait is over.</summary>
        public Action? After;
        public RoutineHandle? Routine;
        FrameTimer? timer;
        int step;
        bool started;

        /// <summary>
        /// Made on first use, so a Scripted running as a routine gets no timer; Restart goes
        /// through the field for that reason.
        /// </summary>
        public FrameTimer Timer => timer ??= new FrameTimer(this, Next);

        protected override void Update() { if (StartIn == "Update") Begin(); }
        protected override void LateUpdate() { if (StartIn == "LateUpdate") Begin(); }

        /// <summary>
        /// The hooks call this in each frame, so only the first call may start the script.
        /// </summary>
        public void Begin()
        {
            if (started) return;
            started = true;
            Restart();
        }

        /// <summary>
        /// Stops what is under way first, or a wait of the old run would go on beside the new one.
        /// </summary>
        public void Restart()
        {
            Routine?.Stop();
            timer?.Stop();
            Mark("begin");
            if (UseTimer)
            {
                step = 0;
                // A timer may not start while its behaviour is switched off, so this is asked
                // before the first wait. With step at 0, Next only queues that wait and logs
                // nothing.
                if (Timer.CanStart()) Next();
            }
            else Routine = StartRoutine(Run());
        }

        void Mark(string what) => Log.Add($"{what}@{Time.FrameCount}{(LateMarker.LateFrame == Time.FrameCount ? " end" : "")}");

        IEnumerator Run()
        {
            for (int i = 0; i < Script.Length; i++)
            {
                yield return Yield(Script[i]);
                Mark(Script[i]);
                After?.Invoke();
            }
        }

        static object? Yield(string wait) => wait switch
        {
            "frame" => null,
            "end" => Wait.EndOfFrame,
            _ => Wait.Seconds(float.Parse(wait, System.Globalization.CultureInfo.InvariantCulture)),
        };

        /// <summary>
        /// For the script "0.1", "end" the first call queues 0.1 and leaves step at 1; the second
        /// logs "0.1", queues the end of the frame and leaves step at 2; the third logs "end" and
        /// returns, as step has reached the script's length.
        /// </summary>
        void Next()
        {
            if (step > 0)
            {
                Mark(Script[step - 1]);
                After?.Invoke();
            }
            if (step >= Script.Length) return;
            var wait = Script[step++];
            if (wait == "frame") Timer.NextFrame();
            else if (wait == "end") Timer.EndOfFrame();
            else Timer.Seconds(float.Parse(wait, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    (Scripted routine, Scripted timer) Pair(string startIn, params string[] script)
    {
        LateMarker.LateFrame = -1;
        new SceneObject("marker").AddComponent<LateMarker>();
        Scripted Make(bool useTimer)
        {
            var s = new SceneObject(useTimer ? "timer" : "routine").AddComponent<Scripted>();
            s.UseTimer = useTimer;
            s.Script = script;
            s.StartIn = startIn;
            return s;
        }
        return (Make(false), Make(true));
    }

    [Theory]
    [InlineData("Update", "frame,frame,end,end,frame")]
    [InlineData("Update", "0,0,end,0")]
    [InlineData("Update", "0.05,end,0.1,end")]
    [InlineData("Update", "end,end,0.02")]
    [InlineData("LateUpdate", "end,frame,end,0")]
    [InlineData("LateUpdate", "0.03,end,end")]
    public void Timer_goes_on_in_the_same_frames_and_places_as_the_routine(string startIn, string script)
    {
        var (routine, timer) = Pair(startIn, script.Split(','));
        host.RunFrames(30);
        // One entry for the start and one for each wait. Without this check, two logs cut short at
        // the same place would pass as equal.
        Assert.Equal(script.Split(',').Length + 1, routine.Log.Count);
        Assert.Equal(routine.Log, timer.Log);
    }

    [Fact]
    public void Started_between_frames_it_waits_as_the_routine_does()
    {
        var (routine, timer) = Pair("none", "end", "0", "frame");
        host.RunFrames(2);
        routine.Begin();
        timer.Begin();
        host.RunFrames(10);
        Assert.Equal(4, routine.Log.Count);
        Assert.Equal(routine.Log, timer.Log);
    }

    [Fact]
    public void Restarted_mid_wait_it_goes_on_once_from_the_new_start()
    {
        var (routine, timer) = Pair("Update", "0.1", "end");
        host.RunFrames(4);
        routine.Restart();
        timer.Restart();
        host.RunFrames(20);
        // The restart falls after frame 4, whose LateUpdate has run, hence "begin@4 end". The wait
        // begun in frame 1 never reports, so "0.1" is logged once, in frame 10.
        Assert.Equal(new[] { "begin@1", "begin@4 end", "0.1@10", "end@10 end" }, routine.Log);
        Assert.Equal(routine.Log, timer.Log);
    }

    [Fact]
    public void Restarted_by_another_at_the_end_of_the_frame_an_end_of_frame_wait_takes_the_next_frame()
    {
        var (routineA, timerA) = Pair("Update", "end");
        Scripted Waiting(bool useTimer)
        {
            var s = new SceneObject("waiting").AddComponent<Scripted>();
            s.UseTimer = useTimer;
            s.Script = new[] { "1" };
            return s;
        }
        var (routineB, timerB) = (Waiting(false), Waiting(true));
        // The one-second wait only keeps the second pair idle until this restart at the end of
        // frame 1. The new end-of-frame wait comes too late for that frame and is over in frame 2.
        routineA.After = () => { routineB.Script = new[] { "end" }; routineB.Restart(); };
        timerA.After = () => { timerB.Script = new[] { "end" }; timerB.Restart(); };
        host.RunFrames(5);
        Assert.Equal(new[] { "begin@1", "begin@1 end", "end@2 end" }, routineB.Log);
        Assert.Equal(routineB.Log, timerB.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switched_off_mid_wait_it_is_forgotten_and_refuses_to_start_while_off(bool destroy)
    {
        var (routine, timer) = Pair("Update", "0.1", "0.1");
        host.RunFrames(3);
        foreach (var s in new[] { routine, timer })
        {
            if (destroy) EngineObject.Destroy(s.SceneObject);
            else s.SceneObject.SetActive(false);
        }
        host.RunFrames(20);
        Assert.Equal(new[] { "begin@1" }, timer.Log);
        Assert.Equal(routine.Log, timer.Log);
        if (destroy) return;

        // The restart logs "begin" in frame 23 (3 + 20 frames), but CanStart refuses and no wait
        // is queued. Switching the object on again resumes nothing, because Begin has already been
        // used up.
        timer.Restart();
        Assert.False(timer.Timer.IsWaiting);
        timer.SceneObject.SetActive(true);
        host.RunFrames(20);
        Assert.Equal(new[] { "begin@1", "begin@23 end" }, timer.Log);
    }

    sealed class Lifetime : Behaviour
    {
        public FrameTimer Timer = null!;
        public bool Over;
        /// <summary>
        /// The callback is created once, here, so queueing a wait later needs no new delegate.
        /// </summary>
        protected override void Awake() => Timer = new FrameTimer(this, () => Over = true);
    }

    [Fact]
    public void A_volley_of_shots_waiting_on_their_lifetimes_queues_without_garbage()
    {
        var shots = new List<Lifetime>();
        for (int i = 0; i < 200; i++) shots.Add(new SceneObject("shot").AddComponent<Lifetime>());
        // one shot's wait warms the way up
        shots[0].Timer.Seconds(0.05f);
        host.RunFrames(10);
        FrameAllocations.AssertNone("200 lifetimes begun at once", 10, () =>
        {
            // Ten frames have run by now, so the very first call queues all 200 waits together.
            if (Time.FrameCount % 10 == 0) foreach (var s in shots) s.Timer.Seconds(0.05f);
            host.Frame();
        });
        Assert.All(shots, s => Assert.True(s.Over));
    }
}

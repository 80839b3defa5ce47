/*
 * Checks how game time, unscaled time and fixed physics steps advance as the host runs frames. A
 * spy behaviour notes the clock from its FixedUpdate and Update, and the tests compare those notes
 * with step counts worked out from the frame lengths. Physics steps are 0.02 s long, and a frame
 * adds at most 0.1 s of game time.
 */
namespace Engine.Tests;

public class TimeTests
{
    sealed class StepSpy : Behaviour
    {
        public readonly List<(float game, float fixedTime, float dt, bool inStep, int frame)> Steps = new();
        public readonly List<(float game, float dt)> Updates = new();
        /// <summary>
        /// Reads the clock inside the step, because GameTime and DeltaTime give different values
        /// there than in Update.
        /// </summary>
        protected override void FixedUpdate() => Steps.Add((Time.GameTime, Time.FixedTime, Time.DeltaTime, Time.InFixedStep, Time.FrameCount));
        protected override void Update() => Updates.Add((Time.GameTime, Time.DeltaTime));
    }

    [Fact]
    public void Inside_a_physics_step_the_game_time_is_the_fixed_time()
    {
        using var host = Trace.Host();
        var spy = Make.With<StepSpy>("spy").c;
        host.RunFrames(120);
        // 120 frames of 1/60 s make 2 s, and 2 / 0.02 = 100 steps.
        Assert.Equal(100, spy.Steps.Count);
        for (int i = 0; i < spy.Steps.Count; i++)
        {
            var s = spy.Steps[i];
            Assert.Equal(s.fixedTime, s.game);
            Assert.Equal(0.02 * (i + 1), s.game, 5);
            Assert.Equal(0.02f, s.dt, 6);
            Assert.True(s.inStep);
        }
        Assert.False(Time.InFixedStep);
        Assert.Equal(2f, Time.GameTime, 4);
        Assert.Equal(1f / 60f, spy.Updates[^1].dt, 6);
    }

    public static TheoryData<string, float[]> FrameTimes => new()
    {
        { "60 fps", new[] { 1f / 60f } },
        { "50 fps", new[] { 0.02f } },
        { "20 fps", new[] { 0.05f } },
        { "10 fps", new[] { 0.1f } },
        { "stalls", new[] { 0.25f, 1.5f } },
        { "ragged", new[] { 0.016f, 0.05f, 0.25f, 0.004f, 0.033f, 0.1f, 0.0167f, 0.07f, 0.011f } },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Steps_per_frame_follow_the_accumulated_time_at_most_a_tenth_of_a_second_each_frame(string label, float[] times)
    {
        _ = label;
        using var host = Trace.Host();
        var spy = Make.With<StepSpy>("spy").c;
        double t = 0;
        int expectedTotal = 0;
        for (int f = 0; f < 300; f++)
        {
            float dt = times[f % times.Length];
            host.Frame(dt);
            float used = Math.Min(dt, 0.1f);
            t += used;
            // Worked out from the whole sum, so time left over from one frame counts in the next:
            // at 60 fps frame 1 gives 0.83 and no step, frame 2 gives 1.67 and one. The 1e-4 keeps
            // a sum just short of a whole step from losing it.
            expectedTotal = (int)Math.Floor(t / 0.02 + 1e-4);
            Assert.Equal(expectedTotal, spy.Steps.Count);
            Assert.Equal(used, Time.DeltaTime, 6);
            // A capped frame holds 0.1 / 0.02 = 5 steps. Frames count from 1, hence f + 1.
            Assert.True(spy.Steps.Count(s => s.frame == f + 1) <= 5);
        }
        Assert.Equal(t, host.TimeState.FrameGameTime, 4);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_the_physics_steps()
    {
        using var host = Trace.Host();
        var spy = Make.With<StepSpy>("spy").c;
        host.RunFrames(30);
        int steps = spy.Steps.Count;
        float game = Time.GameTime;
        Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(steps, spy.Steps.Count);
        Assert.Equal(game, Time.GameTime);
        // Update still runs while time stands still, with a zero delta.
        Assert.Equal(0f, spy.Updates[^1].dt);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);

        Time.TimeScale = 0.5f;
        host.RunFrames(60);
        // 60 frames at half speed add 0.5 s of game time, which is 25 steps.
        Assert.Equal(steps + 25, spy.Steps.Count);
        Assert.Equal(game + 0.5f, Time.GameTime, 4);
    }

    [Fact]
    public void Run_seconds_gives_up_when_game_time_does_not_advance()
    {
        using var host = Trace.Host();
        Time.TimeScale = 0f;
        // Returning at all is the main point, since the game time it waits for never comes.
        host.RunSeconds(1f);
        Assert.True(Time.FrameCount < 100_000, $"{Time.FrameCount} frames");
        Assert.Contains(host.Log.Warnings, w => w.Message.Contains("TimeScale"));
    }
}

/*
 * Checks the state a host owns while it is current: registered statics, layers, random numbers and
 * the log. Creating a host runs the StaticReset callbacks and makes it the current one, which the
 * static facades such as Log, Rng and Layers then serve. Tests therefore depend on the order in
 * which hosts are created, and disposing the current host leaves none.
 */
namespace Engine.Tests;

public class HostTests
{
    static int counter;
    /// <summary>
    /// Keeps the second callback idle except in the one test that reads seenInReset.
    /// </summary>
    static bool armed;
    static string? seenInReset;

    /// <summary>
    /// A static constructor runs once, so the callbacks are registered once even though xUnit
    /// creates a new instance for each test.
    /// </summary>
    static HostTests()
    {
        StaticReset.Register(() => counter = 0);
        StaticReset.Register(() =>
        {
            if (!armed) return;
            // a reset may use the facades of the host being made
            Log.Info("reset ran");
            seenInReset = $"frame {Time.FrameCount}, layer {Layers.NameToLayer("Default")}";
        });
    }

    [Fact]
    public void Creating_a_host_resets_every_registered_static()
    {
        using var first = Trace.Host();
        counter = 5;
        Layers.Define(9, "Enemies");
        Assert.Equal(9, Layers.NameToLayer("Enemies"));

        armed = true;
        EngineHost host;
        // Disarmed even if creation throws, so later hosts do not run the callback's body.
        try { host = Trace.Host(); }
        finally { armed = false; }
        using var second = host;
        Assert.Equal(0, counter);
        Assert.Equal(-1, Layers.NameToLayer("Enemies"));
        Assert.Equal("frame 0, layer 0", seenInReset);
        Assert.True(host.Log.Contains("reset ran"));
        Assert.Same(host, EngineHost.Current);
    }

    /// <summary>
    /// Mixes the three kinds of draw, twenty floats and then one integer widened to float, so a
    /// seed must reproduce all of them in sequence.
    /// </summary>
    static float[] Draw(int seed)
    {
        using var host = Trace.Host(seed: seed);
        return Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? Rng.Value : Rng.Range(-5f, 5f)).Append(Rng.Range(0, 1000)).ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        using var host = Trace.Host(seed: 7);
        var first = Rng.Value;
        host.Reseed(7);
        Assert.Equal(first, Rng.Value);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Rng.Value, 0f, 1f);
            // The integer range leaves out its upper bound: Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(Rng.Range(3, 6), 3, 5);
            Assert.Equal(1f, Rng.OnUnitSphere.Length(), 3);
            Assert.True(Rng.InsideUnitCircle.Length() <= 1.0001f);
        }
    }

    sealed class Sink : ILogSink { public readonly List<string> Lines = new(); public void Write(in LogEntry e) => Lines.Add(e.ToString()); }

    [Fact]
    public void The_log_is_captured_with_level_and_frame_and_passed_to_sinks()
    {
        using var host = Trace.Host();
        var sink = new Sink();
        host.Log.AddSink(sink);
        host.RunFrames(3);
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        // Three frames have run, so each entry carries frame 3.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "hello", 3), new LogEntry(LogLevel.Warning, "careful", 3), new LogEntry(LogLevel.Error, "broken", 3) }, host.Log.Captured);
        Assert.Equal(new[] { "hello", "[warning] careful", "[error] broken" }, sink.Lines);
        Assert.Single(host.Log.Errors);
        Assert.Equal(new[] { "careful", "broken" }, host.Log.Recent(2).Select(e => e.Message));

        // The newer host becomes current, so the next message goes to it and not to the first
        // host.
        using var quiet = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        Log.Info("not kept");
        Assert.Empty(quiet.Log.Captured);
    }

    [Fact]
    public void A_disposed_host_stops_being_current_and_refuses_frames()
    {
        var host = Trace.Host();
        host.Dispose();
        Assert.Null(EngineHost.Current);
        Assert.Throws<ObjectDisposedException>(() => host.Frame());
        // A scene object needs a current host to belong to, and disposal has just removed it.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
    }
}

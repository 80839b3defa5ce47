/*
 * Measures one headless scene twice, before and after target finders are added to its units, so
 * the gap between the two printed figures is what the finders cost.
 */
using Scenes;

namespace Bench;

/// <summary>Frame cost and allocation of every unit's target finder, against the same units without finders.</summary>
public sealed class TargetingBenchmark : IBenchmark
{
    public string Name => "targeting";
    public string Description => "60 monsters and the player, each with a target finder refreshed every frame (the player's with the on-screen rule), beside the same units without";

    const int Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var scene = new TargetingScene();
        host.RunFrames(10);
        var (baseMs, baseBytes) = Measure(host);

        // The same scene is reused, so the baseline has to be measured before this call; ten more
        // unmeasured frames then run with the finders in place.
        scene.AddFinders();
        host.RunFrames(10);
        var (ms, bytes) = Measure(host);
        Console.WriteLine($"{TargetingScene.Monsters} monsters and the player without finders {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | with finders {ms * 1000:0.0} µs, {bytes:0.#} B/frame");
    }

    static (double ms, double bytes) Measure(EngineHost host) => FrameCost.Measure(host, Frames);
}

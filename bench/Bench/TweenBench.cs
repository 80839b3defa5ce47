/*
 * Times tweens in a headless engine host and prints microseconds and allocated bytes. Run measures
 * one scene without tweens, then with them running, then kills them and times frames that start
 * new ones, so the first figures are the baseline in both reports. Spline queries follow on an
 * object of their own. Untimed frames or calls go before each timed part, and that order must
 * stay, or start-up cost lands in the figures.
 */
using System.Diagnostics;
using Engine.Splines;
using Engine.Tweening;
using EngineScenes;

namespace Bench;

/// <summary>Frame cost and allocation of running tweens, against the same scene with none.</summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tweens";
    public string Description => "steady frames with 600 running tweens, tween churn, and spline queries";

    const int Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var scene = new TweenScene(host);
        host.RunFrames(10);
        var (baseMs, baseBytes) = Measure(host, Frames);

        scene.StartTweens();
        host.RunFrames(10);
        int running = host.GetModule<TweenManager>().ActiveCount;
        var (tweenMs, tweenBytes) = Measure(host, Frames);
        Console.WriteLine($"steady frame, {TweenScene.Objects} objects:   no tweens {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | {running} tweens {tweenMs * 1000:0.0} µs, {tweenBytes:0.#} B/frame");

        // The tweens started above must be gone before the churn is timed, or their steady cost
        // would be added to it.
        Tween.KillAll();
        host.RunFrames(2);
        // churn: a shake and a move started and finished every frame (camera shake on every shot)
        for (int i = 0; i < 50; i++) scene.FrameWithChurn();
        // The counter covers the calling thread alone, so allocations made on other threads do not
        // show in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) scene.FrameWithChurn();
        sw.Stop();
        double churnBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Console.WriteLine($"churn, 2 tweens made per frame:  {sw.Elapsed.TotalMilliseconds / Frames * 1000:0.0} µs, {churnBytes:0.#} B/frame (baseline no tweens {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame)");

        SplineQueries();
    }

    /// <summary>
    /// Both results are per frame. The time is in milliseconds, which is why callers multiply by
    /// 1000 to print µs, and the cast to double keeps fractions of a byte: 500 bytes over 2000
    /// frames gives 0.25.
    /// </summary>
    static (double ms, double bytes) Measure(EngineHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    static void SplineQueries()
    {
        var road = new SceneObject("road").AddComponent<BezierSpline>();
        var pts = new List<Vector3>();
        // 21 points make the 20 segments named in the report, with Z running from 0 to 240.
        for (int i = 0; i <= 20; i++) pts.Add(new Vector3(MathF.Sin(i * 0.7f) * 15f, 0, i * 12f));
        road.SetPointsThrough(pts);
        _ = road.Length;
        const int calls = 20000;
        float t = 0f, acc = 0f;
        // Untimed warm-up of the three queries measured below.
        for (int i = 0; i < 2000; i++) { acc += road.GetPoint(i / 2000f).X + road.GetNearestPoint(new Vector3(3, 1, i * 0.1f), 1000f, out t).X; road.MoveAlong(ref t, 0.01f); }

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) acc += road.GetPoint(i / (float)calls).X;
        double pointUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        long pointBytes = GC.GetAllocatedBytesForCurrentThread() - b0;

        b0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The query point sweeps Z from 0 up to just under 240, the whole length of the road's
        // points.
        for (int i = 0; i < calls; i++) acc += road.GetNearestPoint(new Vector3(3, 1, i * 240f / calls), 1000f, out t).X;
        double nearUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        long nearBytes = GC.GetAllocatedBytesForCurrentThread() - b0;

        b0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The nearest-point loop left its last result in t, so the walk is put back to the start.
        t = 0f;
        for (int i = 0; i < calls; i++) { acc += road.MoveAlong(ref t, 0.01f).X; }
        double moveUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        long moveBytes = GC.GetAllocatedBytesForCurrentThread() - b0;

        // Printing acc keeps the query results in use, so the loops cannot be dropped as dead
        // code.
        Console.WriteLine($"spline, 20 segments, {calls} calls each: GetPoint (baseline) {pointUs:0.000} µs, {pointBytes} B in all | GetNearestPoint(1000) {nearUs:0.000} µs, {nearBytes} B | MoveAlong {moveUs:0.000} µs, {moveBytes} B  (checksum {acc:0})");
    }
}

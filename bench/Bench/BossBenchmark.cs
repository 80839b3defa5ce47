/*
 * Compares an idle boss frame with an attacking one in a single scene. The idle measurement has to
 * come first, since StartAttack changes the scene for the rest of the run. Two checks throw if the
 * parts or the laser beam are not in the expected state, so no figures are printed for a scene
 * that isn't the intended one. Zones, shells and the body's angle are read after timing, as
 * evidence of what the frames contained.
 */
using System.Diagnostics;
using DorivIriver.Korvath;
using Scenes;

namespace Bench;

/// <summary>
/// A boss frame at its busiest: its laser sweeping over the player, 12 void zones striking, 20 shells in flight with
/// their markers and 16 armour parts on its bones; beside the same arena with the boss standing idle.
/// </summary>
public sealed class BossBenchmark : IBenchmark
{
    public string Name => "boss";
    public string Description => "boss frame: laser sweeping, 12 void zones checking, 20 shells in flight, 16 parts attached; beside the idle boss";

    const int Warmup = 240, Frames = 2000;
    const double BudgetMs = 2.0;

    public void Run()
    {
        using var scene = new BossScene();
        var host = scene.Host;
        host.RunFrames(Warmup);
        var handler = scene.Boss.GetObserver<UnitMonsterPartsHandler>()!;
        if (handler.Parts.Count != BossScene.Parts) throw new InvalidOperationException($"expected {BossScene.Parts} parts, got {handler.Parts.Count}");
        var (idleMs, idleBytes) = Measure(scene, Frames);

        // The busy frame.
        scene.StartAttack();
        // Gives the sweep 240 frames to switch its beam on; the check below depends on it.
        host.RunFrames(Warmup);
        var gun = scene.Laser.LaserGuns[0];
        if (!gun.IsActive) throw new InvalidOperationException("the sweep never switched the beam on");
        var (busyMs, busyBytes) = Measure(scene, Frames);
        // Counted once the timed frames are over, so this is the state at their end and not an
        // average.
        int zonesOn = scene.ActiveZones.Count(z => z.IsActive);
        int shellsFlying = EngineObject.FindObjectsOfType<Bullet>().Count(b => b.IsMovingByPath);

        Console.WriteLine($"idle boss, {BossScene.Parts} parts: {idleMs * 1000:0.0} µs, {idleBytes:0.#} B/frame ({idleBytes * Frames:0} B in all) | busy: laser {(gun.IsActive ? "on" : "off")}, {zonesOn} zones striking, {shellsFlying} shells flying: {busyMs * 1000:0.0} µs, {busyBytes:0.#} B/frame ({busyBytes * Frames:0} B in all), the body turned {Quat.EulerAngles(scene.Boss.Transform.Find("Body")!.Rotation).Y:0}°");
        // Both conditions must hold, and the allocation must be exactly zero: a single byte over
        // 2000 frames is 0.0005 B/frame, which prints as 0 yet still reports OVER.
        Console.WriteLine($"boss frame {busyMs:0.000} ms against a budget of {BudgetMs} ms: {(busyMs < BudgetMs && busyBytes == 0 ? "within" : "OVER")}");
    }

    static (double ms, double bytes) Measure(BossScene scene, int frames)
    {
        var sw = new Stopwatch();
        // Read after the stopwatch is created, so that object isn't charged to the frames. Only
        // allocations on the calling thread are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) scene.Frame();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}

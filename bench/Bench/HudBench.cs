using System.Diagnostics;
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>The in-level frame with 40 units carrying floating bars, laid out and fetched as the window draws it, against an empty frame.</summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";
    public string Description => "steady frames of the in-level frame and 40 moving units with world-space health bars (target: under 1 ms and no allocation over the empty frame)";

    const int Frames = 3000, Units = 40;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        host.RunFrames(Frames);
        var (baseMs, baseBytes) = Measure(host, null, null);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 12, -20);
        cam.Transform.LookAt(Vector3.Zero, Vec.Up);
        cam.AddComponent<Camera>();
        var joystick = new SceneObject("joystick").AddComponent<VirtualJoystick>();
        GameFrames.BuildGameUI(host, joystick);
        var units = new List<Unit>();
        for (int i = 0; i < Units; i++)
        {
            var obj = new SceneObject("monster " + i);
            obj.SetActive(false);
            var unit = obj.AddComponent<UnitMonster>();
            obj.AddComponent<UnitHealth>().MaxHealth = 100;
            UnitHudTemplates.AddTo(unit);
            obj.SetActive(true);
            unit.Create();
            unit.Respawn();
            unit.GetObserver<UnitHealth>()!.SetHealth(30 + i);
            units.Add(unit);
        }
        SignalBus.PlayerHealthMax.Value = 1000;
        SignalBus.PlayerHealthCurrent.Value = 700;
        SignalBus.PlayerAmmoCount.Value = 33;
        SignalBus.Level.Raise();
        host.RunSeconds(2f);

        int frame = 0;
        // the units walk in circles: every bar follows and turns to the camera each frame
        Action walk = () =>
        {
            float t = frame++ * 0.01f;
            for (int i = 0; i < units.Count; i++)
            {
                float a = t + i * 0.157f;
                units[i].Transform.Position = new Vector3(MathF.Cos(a) * (5 + i * 0.2f), 0f, MathF.Sin(a) * (5 + i * 0.2f));
            }
        };
        var ui = host.GetModule<UISystem>();
        Measure(host, ui, walk);
        var (hudMs, hudBytes) = Measure(host, ui, walk);
        // the baseline moves the same units' transforms without any HUD
        Console.WriteLine($"steady frame: empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | in-level frame + {Units} unit bars ({ui.DrawOrder.Count} graphics) {hudMs * 1000:0.0} µs, {hudBytes:0.#} B/frame");
        Console.WriteLine($"interface cost over the empty frame: {(hudMs - baseMs) * 1000:0.0} µs (target under 1000 µs), {hudBytes - baseBytes:0.#} B/frame (target 0)");

        // a bar changing every frame (a unit under fire) rebuilds its mesh
        Action hit = () => { walk(); units[frame % Units].GetObserver<UnitHealth>()!.SetHealth(1 + frame % 99); };
        Measure(host, ui, hit);
        var (hitMs, hitBytes) = Measure(host, ui, hit);
        Console.WriteLine($"with one unit hit each frame: {hitMs * 1000:0.0} µs, {hitBytes:0.#} B/frame (baseline empty {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame)");
    }

    static (double ms, double bytes) Measure(EngineHost host, UISystem? ui, Action? beforeFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            beforeFrame?.Invoke();
            host.Frame();
            if (ui == null) continue;
            // what the window's interface layer does each frame, short of the drawing calls
            var order = ui.DrawOrder;
            for (int g = 0; g < order.Count; g++)
            {
                var graphic = order[g];
                _ = CanvasGroup.Effective(graphic.SceneObject);
                _ = graphic.GetVertices();
                _ = graphic.RectTransform.ComputeLayoutPublic();
            }
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
    }
}

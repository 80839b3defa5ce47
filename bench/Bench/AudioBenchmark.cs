/*
 * Measures whole host frames in four states of one scene: sources silent, playing without a
 * backend, playing into a null backend, and playing into the real sound device. The silent figure
 * is subtracted from each of the others to give the cost of the voices. Every state is warmed up
 * before it is measured, and the voices are stopped and the backend detached before the next
 * backend goes in.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Desktop.Audio;
using EngineScenes;

namespace Bench;

/// <summary>Frame cost and allocation of 64 positioned voices moving round a moving listener, against the same
/// scene with its sources silent.</summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";
    public string Description => "64 positioned voices placed and panned every frame, with and without the sound device";

    const int Voices = AudioVoicesScene.Voices, Frames = 5000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var audio = host.GetModule<AudioSystem>();
        var scene = new AudioVoicesScene();

        WarmUp(host);
        // Must run before the first PlayAll, because every later voice cost is a difference from
        // this silent frame.
        var (baseMs, baseBytes) = Measure(host);
        scene.PlayAll();
        WarmUp(host);
        var (engineMs, engineBytes) = Measure(host);
        Console.WriteLine($"{Voices} moving sources silent (baseline): {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame");
        Console.WriteLine($"{Voices} positioned voices, no device:     {engineMs * 1000:0.0} µs, {engineBytes:0.#} B/frame; voices cost {(engineMs - baseMs) * 1000:0.0} µs/frame");

        var nullBackend = new AudioVoicesScene.NullBackend();
        audio.Backend = nullBackend;
        // Played again after the backend is set, so the voices start with that backend in place.
        scene.PlayAll();
        WarmUp(host);
        var (nullMs, nullBytes) = Measure(host);
        Console.WriteLine($"{Voices} positioned voices, null device:   {nullMs * 1000:0.0} µs, {nullBytes:0.#} B/frame; voices cost {(nullMs - baseMs) * 1000:0.0} µs/frame");
        scene.StopAll();
        audio.Backend = null;

        // Without a device the run ends here, with the earlier figures already printed. A device
        // declared after the host is disposed before it, and by then the backend has been set back
        // to null.
        using var device = RaylibAudioBackend.TryOpen();
        if (device == null) { Console.WriteLine("no sound device: the device's figure is not measured"); return; }
        audio.Backend = device;
        scene.PlayAll();
        WarmUp(host);
        var (deviceMs, deviceBytes) = Measure(host);
        Console.WriteLine($"{Voices} positioned voices, sound device:  {deviceMs * 1000:0.0} µs, {deviceBytes:0.#} B/frame; voices cost {(deviceMs - baseMs) * 1000:0.0} µs/frame ({device.VoiceCount} voices)");
        scene.StopAll();
        audio.Backend = null;
    }

    /// <summary>Half a second of frames: long enough for the runtime to finish compiling the hot code.</summary>
    static void WarmUp(EngineHost host)
    {
        // Bounded by time and not by frames, so the number of warm-up frames varies with the
        // machine and the scene's cost.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 500) host.Frame();
    }

    static (double ms, double bytes) Measure(EngineHost host) => FrameCost.Measure(host, Frames);
}

using System.Diagnostics;
using Engine.Audio;
using Engine.Desktop.Audio;

namespace Bench;

/// <summary>Frame cost and allocation of 64 positioned voices moving round a moving listener, against the same
/// scene with its sources silent.</summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";
    public string Description => "64 positioned voices placed and panned every frame, with and without the sound device";

    const int Voices = 64, Frames = 5000;

    /// <summary>Circles its object round the origin.</summary>
    sealed class Orbit : Behaviour
    {
        public float Radius = 10f, Speed = 1f, Angle;
        protected override void Update()
        {
            Angle += Speed * Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(Angle) * Radius, 0f, MathF.Cos(Angle) * Radius);
        }
    }

    /// <summary>Takes what the engine hands a device, and nothing more.</summary>
    sealed class NullBackend : IAudioBackend
    {
        public float Sum;
        public void Start(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Update(AudioSource source) => Sum += source.EffectiveVolume + source.EffectivePan;
    }

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var audio = host.GetModule<AudioSystem>();
        var ear = new SceneObject("ear");
        ear.AddComponent<AudioListener>();
        ear.AddComponent<Orbit>().Radius = 3f;
        var clip = new AudioClip("hum", Tone(2f), 44100);
        var sources = new List<AudioSource>();
        for (int i = 0; i < Voices; i++)
        {
            var o = new SceneObject("voice " + i);
            var orbit = o.AddComponent<Orbit>();
            orbit.Radius = 4f + i;
            orbit.Speed = 0.5f + i * 0.03f;
            orbit.Angle = i;
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 12f;
            s.MaxDistance = 160f;
            s.Volume = 0.01f;
            sources.Add(s);
        }

        WarmUp(host);
        var (baseMs, baseBytes) = Measure(host);
        foreach (var s in sources) s.Play();
        WarmUp(host);
        var (engineMs, engineBytes) = Measure(host);
        Console.WriteLine($"{Voices} moving sources silent (baseline): {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame");
        Console.WriteLine($"{Voices} positioned voices, no device:     {engineMs * 1000:0.0} µs, {engineBytes:0.#} B/frame; voices cost {(engineMs - baseMs) * 1000:0.0} µs/frame");

        var nullBackend = new NullBackend();
        audio.Backend = nullBackend;
        foreach (var s in sources) s.Play();
        WarmUp(host);
        var (nullMs, nullBytes) = Measure(host);
        Console.WriteLine($"{Voices} positioned voices, null device:   {nullMs * 1000:0.0} µs, {nullBytes:0.#} B/frame; voices cost {(nullMs - baseMs) * 1000:0.0} µs/frame");
        foreach (var s in sources) s.Stop();
        audio.Backend = null;

        using var device = RaylibAudioBackend.TryOpen();
        if (device == null) { Console.WriteLine("no sound device: the device's figure is not measured"); return; }
        audio.Backend = device;
        foreach (var s in sources) s.Play();
        WarmUp(host);
        var (deviceMs, deviceBytes) = Measure(host);
        Console.WriteLine($"{Voices} positioned voices, sound device:  {deviceMs * 1000:0.0} µs, {deviceBytes:0.#} B/frame; voices cost {(deviceMs - baseMs) * 1000:0.0} µs/frame ({device.VoiceCount} voices)");
        foreach (var s in sources) s.Stop();
        audio.Backend = null;
    }

    static float[] Tone(float seconds)
    {
        var s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.1f * MathF.Sin(2 * MathF.PI * 200f * i / 44100f);
        return s;
    }

    /// <summary>Half a second of frames: long enough for the runtime to finish compiling the hot code.</summary>
    static void WarmUp(EngineHost host)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 500) host.Frame();
    }

    static (double ms, double bytes) Measure(EngineHost host) => FrameCost.Measure(host, Frames);
}

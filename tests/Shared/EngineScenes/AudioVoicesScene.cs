using Engine.Audio;

namespace EngineScenes;

/// <summary>
/// 64 looping positioned voices circling a listener that circles too, shared by the audio benchmark and its
/// allocation test: every frame places and pans each voice. Silent until <see cref="PlayAll"/>; the caller chooses the
/// backend (none, <see cref="NullBackend"/> or a device). The caller owns the host.
/// </summary>
public sealed class AudioVoicesScene
{
    public const int Voices = 64;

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

    /// <summary>Takes what the engine hands a device, and nothing more; <see cref="Sum"/> shows it was handed something.</summary>
    public sealed class NullBackend : IAudioBackend
    {
        public float Sum;
        public void Start(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Update(AudioSource source) => Sum += source.EffectiveVolume + source.EffectivePan;
    }

    readonly List<AudioSource> sources = new();

    public AudioVoicesScene()
    {
        var ear = new SceneObject("ear");
        ear.AddComponent<AudioListener>();
        ear.AddComponent<Orbit>().Radius = 3f;
        var clip = new AudioClip("hum", Tone(2f), 44100);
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
    }

    public void PlayAll() { foreach (var s in sources) s.Play(); }

    public void StopAll() { foreach (var s in sources) s.Stop(); }

    static float[] Tone(float seconds)
    {
        var s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.1f * MathF.Sin(2 * MathF.PI * 200f * i / 44100f);
        return s;
    }
}

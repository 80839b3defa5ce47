namespace Engine.Audio;

/// <summary>PCM samples (interleaved floats in −1 … 1) with their rate and channel count.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>The backend's handle for the uploaded clip, if it has one.</summary>
    public object? BackendData { get; set; }
    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}

namespace Engine.Audio;

/// <summary>An output group with its own volume; groups can nest.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null) { Name = name; Parent = parent; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    float volume = 1f;
    public float Volume { get => volume; set => volume = Mathf.Clamp01(value); }
    public bool Muted { get; set; }
    /// <summary>The group's volume times its parents'.</summary>
    public float EffectiveVolume => Muted ? 0f : volume * (Parent?.EffectiveVolume ?? 1f);
}

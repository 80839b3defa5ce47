using Engine.Audio;

/// <summary>A named sound or music: its clips, the global volume it follows, its mixer group, loop and volume.</summary>
public class GameAudio
{
    public string Name = "";
    public GameAudioGroup Group = GameAudioGroup.Sound;
    public AudioClip? Clip;
    /// <summary>Alternatives, chosen at random with the main clip.</summary>
    public AudioClip[]? AdditionalClips;
    public AudioMixerGroup? Mixer;
    public bool Loop;
    public float Volume = 1f;

    public override string ToString() => Name;
}

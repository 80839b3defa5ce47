namespace Engine.Audio;

/// <summary>Where sources are heard. The desktop plays them through its sound device; tests have none.</summary>
public interface IAudioBackend
{
    void Start(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>Applies the source's effective volume, pan and pitch.</summary>
    void Update(AudioSource source);
}

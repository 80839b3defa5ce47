namespace Engine.Audio;

/// <summary>
/// The ear of the world, on the camera that hears: positioned sources are attenuated by their distance from it and
/// panned by where they lie to its right or left. The most recently enabled listener hears; it never moves sources.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => Audio.AddListener(this);
    protected override void OnDisable() => Audio.RemoveListener(this);
    AudioSystem Audio => EngineHost.Current!.GetModule<AudioSystem>();
}

/// <summary>Which volume setting a sound follows: sounds or music.</summary>
public enum GameAudioGroup
{
    Sound = 0,
    Music = 1,
}

public enum GameAudioGroup
{
    Sound = 0,
    Music = 1,
}

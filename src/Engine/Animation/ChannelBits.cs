namespace Engine.Animation;

internal static class ChannelBits
{
    public const byte Position = 1, Rotation = 2, Scale = 4;
}

namespace Engine.Animation;

/// <summary>Bits for the channels of a bone a clip drives: position, rotation, scale.</summary>
internal static class ChannelBits
{
    public const byte Position = 1, Rotation = 2, Scale = 4;
}

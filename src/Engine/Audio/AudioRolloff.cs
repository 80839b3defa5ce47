namespace Engine.Audio;

/// <summary>How a positioned source grows quieter with distance from the listener; never affects flat sources.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minimum ÷ distance (−6 dB per doubling), fading to
    /// silence over the last quarter of the range before the maximum distance.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

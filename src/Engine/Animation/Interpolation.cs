namespace Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>Straight between keys (spherical for rotations).</summary>
    Linear,
    /// <summary>A cubic through the keys, easing in at the first key and out at the last.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

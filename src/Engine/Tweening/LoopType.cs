namespace Engine.Tweening;

/// <summary>How a tween with more than one loop plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate: forward, then back to the start value, and so on.</summary>
    Yoyo,
}

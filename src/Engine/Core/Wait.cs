namespace Engine;

/// <summary>Yield values for timed routines: <c>null</c> waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds { public readonly float Seconds; public WaitSeconds(float s) { Seconds = s; } }
public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> c) { Condition = c; } }

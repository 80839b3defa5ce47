namespace Engine;

/// <summary>Yield values for timed routines: <c>null</c> waits one frame.</summary>
public static class Wait
{
    // a game waits the same few lengths again and again: each length's wait is made once and shared (it never changes)
    const int KeptLengths = 256;
    static readonly Dictionary<float, WaitSeconds> byLength = new(KeptLengths);
    static readonly object gate = new();

    /// <summary>Makes the table of kept waits now (a host does as it starts) rather than at a fight's first wait.</summary>
    internal static void Prepare()
    {
        lock (gate)
        {
            byLength.EnsureCapacity(KeptLengths);
            // the first lookup makes the table's comparer
            byLength.TryGetValue(0f, out _);
        }
    }

    public static WaitSeconds Seconds(float seconds)
    {
        lock (gate)
        {
            if (byLength.TryGetValue(seconds, out var kept)) return kept;
            var made = new WaitSeconds(seconds);
            if (byLength.Count < KeptLengths) byLength[seconds] = made;
            return made;
        }
    }

    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Yielded by a routine: resumes once that many seconds of game time have passed, never in the same frame.</summary>
public sealed class WaitSeconds { public readonly float Seconds; public WaitSeconds(float s) { Seconds = s; } }
/// <summary>Yielded by a routine: resumes at the end of this frame (the next one when already there).</summary>
public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }
/// <summary>Yielded by a routine: resumes in the first frame the condition is true, this one included.</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }
/// <summary>Yielded by a routine: resumes in the first frame the condition is false, this one included.</summary>
public sealed class WaitWhile { public readonly Func<bool> Condition; public WaitWhile(Func<bool> c) { Condition = c; } }

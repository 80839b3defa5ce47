namespace Engine;

/// <summary>
/// Mutable statics of the engine and the game register a reset here; every new host runs them all,
/// so one run (or test) never leaks into the next.
/// </summary>
public static class StaticReset
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    internal static void RunAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}

namespace Content.Levels;

/// <summary>
/// The faults found in one level file, in the order they were found. A rule either throws a
/// <see cref="ContentFileException"/> (one fault: the part it checks stops there) or adds one and goes on; the
/// reader catches around each member, so one fault never hides the next. Not thread-safe.
/// </summary>
public sealed class LevelFaults
{
    readonly List<ContentFileException> list = new();

    public IReadOnlyList<ContentFileException> All => list;

    /// <summary>Every template name read, with its field: checked against the registry even when other members are faulty.</summary>
    internal readonly List<(string Name, string Field)> Templates = new();
    public int Count => list.Count;

    public void Add(ContentFileException fault)
    {
        // a rule reached twice through two paths says the same thing once
        foreach (var f in list)
            if (f.Field == fault.Field && f.Expected == fault.Expected) return;
        list.Add(fault);
    }

    /// <summary>Runs a check; what it throws is kept as a fault and <paramref name="fallback"/> returned.</summary>
    public T Guard<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (ContentFileException e) { Add(e); return fallback; }
    }

    public void Guard(Action check)
    {
        try { check(); }
        catch (ContentFileException e) { Add(e); }
    }
}

namespace Engine.Diagnostics;

/// <summary>
/// Who made garbage on the main thread while it is switched on: each behaviour type per hook, each module per
/// phase, each routine, each draw layer. Bytes are charged exclusively: what a nested charge took is not counted
/// again by the one around it. For finding what a warm frame allocates; it reads a counter around every call, so it
/// is only on when asked for, and it never changes what runs or in which order.
/// </summary>
public sealed class AllocationLedger
{
    /// <summary>One source's bytes in one phase, and how many of its calls allocated.</summary>
    public readonly record struct Row(Type Source, string Phase, long Bytes, int Calls);

    // sized so that charging a new source never grows the table inside a measured frame
    readonly Dictionary<(Type, string), (long Bytes, int Calls)> rows = new(1024);
    long charged;

    public AllocationLedger()
    {
        // the table's comparer is made at its first lookup: here, not inside the first measured call
        rows.TryGetValue((typeof(AllocationLedger), ""), out _);
    }

    /// <summary>The bytes charged since the last <see cref="Clear"/>.</summary>
    public long Total { get; private set; }

    /// <summary>Where a charge starts; hand it back to <see cref="Charge"/> when the measured call returns.</summary>
    public long Mark() => GC.GetAllocatedBytesForCurrentThread() - charged;

    /// <summary>Charges what the thread allocated since the mark, less what nested charges took, to the source.</summary>
    public void Charge(Type source, string phase, long mark)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - charged - mark;
        if (bytes <= 0) return;
        charged += bytes;
        Total += bytes;
        var key = (source, phase);
        rows.TryGetValue(key, out var row);
        rows[key] = (row.Bytes + bytes, row.Calls + 1);
    }

    /// <summary>Forgets every row (the table keeps its room).</summary>
    public void Clear()
    {
        rows.Clear();
        Total = 0;
    }

    /// <summary>The sources that allocated most, largest first (allocates: for reports after the run).</summary>
    public List<Row> Largest(int count) =>
        rows.Select(r => new Row(r.Key.Item1, r.Key.Item2, r.Value.Bytes, r.Value.Calls))
            .OrderByDescending(r => r.Bytes).ThenBy(r => r.Source.FullName, StringComparer.Ordinal).ThenBy(r => r.Phase, StringComparer.Ordinal)
            .Take(count).ToList();
}

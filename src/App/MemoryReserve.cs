namespace App;

/// <summary>
/// A little memory put aside as the run starts and let go when the game runs out, so that it can still say so
/// (the console line and the log's) instead of failing again on the words. It is never used for anything else.
/// </summary>
static class MemoryReserve
{
    static byte[]? kept;

    public static void Keep() => kept ??= GC.AllocateUninitializedArray<byte>(256 * 1024);

    /// <summary>Lets the reserve go and collects, before the words that say memory ran out.</summary>
    public static void Release()
    {
        if (kept == null) return;
        kept = null;
        GC.Collect();
    }
}

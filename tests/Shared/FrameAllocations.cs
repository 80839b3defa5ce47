namespace TestSupport;

/// <summary>
/// Counts what a run of frames allocates on the game thread, for the tests that a warm scene allocates nothing. The
/// counts are exact, so a test may ask for 0; it never times anything (timings live in the benchmarks).
/// </summary>
static class FrameAllocations
{
    // The game fills the runtime's type-check table at boot; a test process fills it before its first count, so that
    // the table doubling (process-wide, on whichever thread meets a new pair of types) never lands in a counted frame.
    static FrameAllocations() => Engine.TypeCheckWarmup.Fill();

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times; fails naming the scene, the bytes and the frames that allocated.</summary>
    public static void AssertNone(string scene, int frames, Action frame)
    {
        long total = 0;
        int allocating = 0, first = -1;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d == 0) continue;
            total += d;
            allocating++;
            if (first < 0) first = i;
        }
        Assert.True(total == 0, $"{scene}: {frames} frames after the warm-up allocated {total} B, in {allocating} of them (the first at frame {first})");
    }
}

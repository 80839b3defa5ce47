namespace TestSupport;

/// <summary>A test that needs a display (a desktop session or xvfb-run): skipped, saying so, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run the tests under xvfb-run -a)";
    }
}

/// <summary>
/// Held while a test has a window open: tests of both test projects run at once on one virtual screen, where another
/// window on top would take the pointer and the keyboard.
/// </summary>
static class WindowLock
{
    public static IDisposable Take()
    {
        var mutex = new Mutex(false, "korvath-desktop-window-tests");
        try
        {
            if (!mutex.WaitOne(TimeSpan.FromMinutes(3))) throw new TimeoutException("another test kept the window for three minutes");
        }
        catch (AbandonedMutexException) { /* its holder died: the lock is ours */ }
        return new Held(mutex);
    }

    sealed class Held(Mutex mutex) : IDisposable
    {
        public void Dispose() { mutex.ReleaseMutex(); mutex.Dispose(); }
    }
}

namespace Engine;

/// <summary>Log facade over the current host; with no host the line goes to the console.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>
    /// Logs an exception a hook or routine threw, so the frame can go on. Running out of memory is not something a
    /// frame goes on from: it is thrown on, to end the run.
    /// </summary>
    public static void Exception(Exception e)
    {
        if (OutOfMemory(e) is { } oom) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(oom);
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// The out-of-memory failure in an exception or anything it wraps (a component's constructor runs through
    /// reflection, which wraps what it throws), or null.
    /// </summary>
    public static OutOfMemoryException? OutOfMemory(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is OutOfMemoryException oom) return oom;
        return null;
    }

    static void Write(LogLevel level, string message)
    {
        var host = EngineHost.Current;
        if (host != null) host.Log.Write(level, message);
        else Console.Error.WriteLine(new LogEntry(level, message, 0).ToString());
    }
}

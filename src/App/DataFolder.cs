namespace App;

/// <summary>The folder for saves and the log: made if needed, checked for writing, the last run's log kept aside.</summary>
public sealed class DataFolder : IDisposable
{
    public const string LogFileName = "korvath.log";
    public const string PreviousLogFileName = "korvath.prev.log";

    /// <summary>The folder, or null when there is none or it cannot be made (then nothing is saved). It may still refuse writes: the store says so.</summary>
    public string? Path { get; private init; }
    /// <summary>Why the folder cannot be used, for the player.</summary>
    public string? Warning { get; private init; }
    public TextWriter? LogWriter { get; private init; }

    /// <summary>The user's data folder for the game (LocalApplicationData/Korvath), or "" when the platform has none.</summary>
    public static string DefaultPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? "" : System.IO.Path.Combine(root, "Korvath");
    }

    public static DataFolder Prepare(string? requested)
    {
        string dir = requested ?? DefaultPath();
        if (dir.Length == 0)
            return new DataFolder { Warning = "there is no user data folder on this system (use --data-dir DIR); progress will not be saved and there is no log file" };
        try
        {
            dir = System.IO.Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (IsFolderError(e))
        {
            return new DataFolder { Warning = $"the data folder '{dir}' cannot be written ({e.Message}); progress will not be saved and there is no log file" };
        }
        // The save and the log are apart: a log that cannot be written never hides a save that can be read.
        try
        {
            string log = System.IO.Path.Combine(dir, LogFileName);
            // keep the last run's log: it may hold the reason that run ended
            if (File.Exists(log)) File.Move(log, System.IO.Path.Combine(dir, PreviousLogFileName), overwrite: true);
            var stream = new FileStream(log, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new DataFolder { Path = dir, LogWriter = new StreamWriter(stream) { AutoFlush = true } };
        }
        catch (Exception e) when (IsFolderError(e))
        {
            return new DataFolder { Path = dir, Warning = $"the log file in '{dir}' cannot be written ({e.Message}); there is no log file this run" };
        }
    }

    static bool IsFolderError(Exception e)
        => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    public void Dispose() => LogWriter?.Dispose();
}

using Engine.Replay;

namespace App;

/// <summary>
/// A replay file opened for playing: read, checked against this build (version and content hash), and its data
/// files laid out in a fresh folder of its own, so playing never touches the player's saves. The folder goes with
/// <see cref="Dispose"/>.
/// </summary>
public sealed class ReplaySource : IDisposable
{
    ReplaySource(ReplayFile file, string dataDir) { File = file; DataDir = dataDir; }

    public ReplayFile File { get; }
    public string DataDir { get; }

    /// <summary>The replay, or null with a message for the player naming the file and what is wrong.</summary>
    public static ReplaySource? Open(string path, out string error)
    {
        error = "";
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (ReplayFormatException e) { error = $"replay '{path}' {(e.Message.StartsWith("the ", StringComparison.Ordinal) ? "cannot be played: " : "")}{e.Message}"; return null; }
        var h = file.Header;
        if (h.GameVersion != BuildIdentity.Version)
        {
            error = $"replay '{path}' was recorded by version {h.GameVersion}; this is version {BuildIdentity.Version}, which may play it differently";
            return null;
        }
        if (h.ContentHash != BuildIdentity.ContentHash)
        {
            error = $"replay '{path}' was recorded with other content (content hash {h.ContentHash}; this game's is {BuildIdentity.ContentHash}): levels or tuning differ";
            return null;
        }
        string dir = Path.Combine(Path.GetTempPath(), "korvath-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in h.Files)
            if (Array.IndexOf(RunRecorder.StartFiles, name) >= 0) System.IO.File.WriteAllText(Path.Combine(dir, name), text);
        return new ReplaySource(file, dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

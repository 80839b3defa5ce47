namespace Engine.Replay;

/// <summary>
/// Plays a replay file into a host: before each frame <see cref="TryBeginFrame"/> sets the recorded screen and focus
/// and hands out the recorded frame length; as the host's input source it gives the recorded pointer and keys. The
/// game's checkpoints are compared with the recorded ones in order; the first that differs is kept in
/// <see cref="Difference"/>, naming the frame and the fields, and the caller stops there.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    readonly ReplayFile file;
    readonly EngineHost host;
    ReplayFrame current;
    int nextRecord, nextCheckpoint;

    public ReplayPlayer(ReplayFile file, EngineHost host)
    {
        this.file = file;
        this.host = host;
        current = ReplayFrame.Initial(file.Header);
    }

    public ReplayFile File => file;
    /// <summary>The first checkpoint that differs from the recording, said for a person; null while all agree.</summary>
    public string? Difference { get; private set; }
    public int CheckpointsMatched { get; private set; }
    /// <summary>Every frame the file speaks for has been played.</summary>
    public bool Ended => host.TimeState.FrameCount >= file.LastFrame;
    public long Frame => host.TimeState.FrameCount;
    /// <summary>The length of the next frame to play, for playing at recorded speed.</summary>
    public float NextFrameSeconds => PeekNext().FrameSeconds;

    /// <summary>Readies the next recorded frame; false when the recording has ended there.</summary>
    public bool TryBeginFrame(out float seconds)
    {
        seconds = 0f;
        if (Ended) return false;
        current = PeekNext();
        long next = host.TimeState.FrameCount + 1;
        while (nextRecord < file.Frames.Count && file.Frames[nextRecord].Frame <= next) nextRecord++;
        host.ScreenSize = (current.ScreenWidth, current.ScreenHeight);
        host.SafeArea = current.SafeArea;
        host.DisplayScale = current.DisplayScale;
        host.FullScreen = current.FullScreen;
        host.NotifyPause(current.Paused);
        seconds = current.FrameSeconds;
        return true;
    }

    ReplayFrame PeekNext()
    {
        long next = host.TimeState.FrameCount + 1;
        var f = current;
        for (int i = nextRecord; i < file.Frames.Count && file.Frames[i].Frame <= next; i++) f = file.Frames[i].State;
        return f;
    }

    public void Sample(InputState state) => current.Apply(state);

    /// <summary>Compares the game's checkpoint at this frame with the recording's next one.</summary>
    public void Check(long frame, string text)
    {
        if (Difference != null) return;
        if (nextCheckpoint >= file.Checkpoints.Count)
        {
            Difference = $"frame {frame}: the replay reached a level end the recording does not have ({Describe(text)})";
            return;
        }
        var rec = file.Checkpoints[nextCheckpoint++];
        if (rec.Frame == frame && rec.Text == text) { CheckpointsMatched++; return; }
        string fields = CompareFields(rec.Text, text);
        Difference = rec.Frame == frame
            ? $"frame {frame}: the level end differs: {fields}"
            : $"frame {frame}: a level end came at frame {frame}, the recording's at frame {rec.Frame}: {fields}";
    }

    /// <summary>Recorded checkpoints not reached when the replay stopped.</summary>
    public int CheckpointsMissed => file.Checkpoints.Count - nextCheckpoint;

    static string Describe(string text) => text.Replace(";", ", ", StringComparison.Ordinal);

    /// <summary>"name recorded X, replayed Y" for each field of "name=value;..." that differs.</summary>
    public static string CompareFields(string recorded, string replayed)
    {
        static List<(string Key, string Value)> Split(string s) => s.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).Select(kv => (kv[0], kv.Length > 1 ? kv[1] : "")).ToList();
        var a = Split(recorded);
        var b = Split(replayed);
        var diffs = new List<string>();
        foreach (var (k, v) in a)
        {
            var other = b.FirstOrDefault(x => x.Key == k);
            if (other.Key == null) diffs.Add($"{k} recorded {v}, missing now");
            else if (other.Value != v) diffs.Add($"{k} recorded {v}, replayed {other.Value}");
        }
        foreach (var (k, v) in b) if (a.All(x => x.Key != k)) diffs.Add($"{k} replayed {v}, not recorded");
        return diffs.Count > 0 ? string.Join("; ", diffs) : "the same fields";
    }
}

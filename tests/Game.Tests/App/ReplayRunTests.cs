using System.Text;
using Content;
using DorivIriver.Korvath;
using Engine.Replay;

namespace Game.Tests.App;

/// <summary>One recorded bot level (level 1, no interstitials) shared by the replay tests of the executable.</summary>
public sealed class RecordedLevelFixture : IDisposable
{
    public readonly string Dir = KorvathProcess.TempFolder();
    public string Replay => Path.Combine(Dir, "level1.korvath-replay");
    public string Summary => Path.Combine(Dir, "level1.json");
    public readonly KorvathProcess.Result Recording;

    public RecordedLevelFixture()
    {
        Recording = KorvathProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--no-ads", "--record", Replay, "--summary", Summary, "--data-dir", Path.Combine(Dir, "data") });
    }

    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

/// <summary>Runs recorded and played back by the executable: the same summary and checks, and clear refusals of bad files.</summary>
public class ReplayRunTests : IClassFixture<RecordedLevelFixture>
{
    readonly RecordedLevelFixture rec;
    public ReplayRunTests(RecordedLevelFixture rec) { this.rec = rec; }

    static KorvathProcess.Result Replay(string file, params string[] more)
        => KorvathProcess.Run(new[] { "--headless", "--replay", file }.Concat(more));

    [Fact]
    public void A_recorded_bot_level_replays_to_the_same_summary_and_level_end_checks()
    {
        Assert.True(rec.Recording.ExitCode == 0, rec.Recording.ToString());
        Assert.Contains("Level01: won in", rec.Recording.Out);
        var file = ReplayFile.Read(rec.Replay);
        Assert.Null(file.Stop);
        // a level end and the end of the run, both checked
        Assert.Equal(2, file.Checkpoints.Count);
        Assert.Contains("level=Level01", file.Checkpoints[0].Text);
        // only the frames whose input changed: a minute of play in a few kilobytes
        Assert.InRange(new FileInfo(rec.Replay).Length, 100, 8 * 1024 * (file.LastFrame / 3600 + 1));

        string summary = Path.Combine(rec.Dir, "replayed.json");
        var r = Replay(rec.Replay, "--summary", summary);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Replay matched the recording: 2 checks", r.Out);
        Assert.Equal(File.ReadAllText(rec.Summary), File.ReadAllText(summary));
        Assert.Contains(rec.Recording.Out.Split('\n').First(l => l.StartsWith("Level01:", StringComparison.Ordinal)), r.Out);
    }

    [Fact]
    public void A_level_started_at_a_stage_replays_from_that_stage()
    {
        string replay = Path.Combine(rec.Dir, "stage2.korvath-replay");
        var recorded = KorvathProcess.Run(["--headless", "--scene", "Level05", "--stage", "2", "--autoplay", "--frames", "900", "--record", replay, "--data-dir", Path.Combine(rec.Dir, "stage2-data")]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        var header = ReplayFile.Read(replay).Header;
        Assert.Equal(("Level05", 2), (header.Scene, header.Stage));

        // the end's check holds where the player stands: started at the first stage it would differ
        var r = Replay(replay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Replay matched the recording: 1 checks", r.Out);
    }

    [Fact]
    public void One_changed_input_is_reported_at_the_first_level_end_that_differs()
    {
        var file = ReplayFile.Read(rec.Replay);
        // a drag while the player runs, moved sideways for the frames of one record: the one held longest, so the
        // change lasts long enough to move the player
        int at = Enumerable.Range(file.Frames.Count / 3, file.Frames.Count / 3)
            .Where(i => file.Frames[i].State.PointerDown && i + 1 < file.Frames.Count)
            .MaxBy(i => file.Frames[i + 1].Frame - file.Frames[i].Frame);
        string changed = Path.Combine(rec.Dir, "changed.korvath-replay");
        Rewrite(file, changed, (i, f) => i == at ? f with { Pointer = f.Pointer + new Vector2(300f, -200f) } : f);

        var r = Replay(changed);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("Replay differs from the recording at frame", r.Err);
        Assert.Contains("recorded", r.Err);
        Assert.Contains("replayed", r.Err);
        Assert.DoesNotContain("Replay matched", r.Out);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated", "the file is cut short at byte" },
        { "cut after a record", "has no end mark" },
        { "garbled", "the file is garbled at byte" },
        { "other content", "was recorded with other content" },
        { "other version", "was recorded by version" },
        { "not a replay", "it is not a replay" },
        { "bad header field", "header field 'width' expects a whole number from 1 to 16384" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_replay_ends_with_a_clear_message_and_exit_code_1(string how, string message)
    {
        byte[] bytes = File.ReadAllBytes(rec.Replay);
        int body = Array.IndexOf(bytes, (byte)'\n') + 1;
        string header = Encoding.UTF8.GetString(bytes, 0, body);
        byte[] broken = how switch
        {
            "truncated" => bytes[..Cut(bytes, body, "cut short")],
            "cut after a record" => bytes[..Cut(bytes, body, "no end mark")],
            "garbled" => Garble(bytes, body),
            "other content" => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(header, "\"content\":\"[^\"]*\"", "\"content\":\"0123456789abcdef0123456789abcdef\"")).Concat(bytes[body..]).ToArray(),
            "other version" => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(header, "\"version\":\"[^\"]*\"", "\"version\":\"0.0.1\"")).Concat(bytes[body..]).ToArray(),
            "not a replay" => Encoding.UTF8.GetBytes("{\"levels\": []}\n"),
            _ => Encoding.UTF8.GetBytes(header.Replace("\"width\":1080", "\"width\":1e9", StringComparison.Ordinal)).Concat(bytes[body..]).ToArray(),
        };
        string path = Path.Combine(rec.Dir, how.Replace(' ', '-') + ".korvath-replay");
        File.WriteAllBytes(path, broken);

        var r = Replay(path);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Err);
        Assert.Contains(path, r.Out + r.Err);
        Assert.DoesNotContain("   at ", r.Err); // no stack trace for a bad file
        if (how is "truncated" or "garbled" or "cut after a record")
        {
            // what is intact was played, and the run says where it stopped
            var line = r.Err.Split('\n').Single(l => l.Contains("Replay stopped at frame", StringComparison.Ordinal));
            long stoppedAt = long.Parse(line.Split("frame ")[1].Split(':')[0]);
            Assert.InRange(stoppedAt, 60, ReplayFile.Read(rec.Replay).LastFrame - 1);
            Assert.Contains("everything before it was played", line);
        }
    }

    /// <summary>A length from the middle on at which the file reads as cut in the way asked.</summary>
    static int Cut(byte[] bytes, int body, string how)
    {
        for (int at = body + (bytes.Length - body) / 2; at < bytes.Length; at++)
            if (ReplayFile.Parse("cut", bytes.AsSpan(0, at)).Stop?.Contains(how, StringComparison.Ordinal) == true) return at;
        throw new InvalidOperationException("no such cut");
    }

    /// <summary>The file with one byte changed from the middle on, where the reader takes it for garbled.</summary>
    static byte[] Garble(byte[] bytes, int body)
    {
        for (int at = body + (bytes.Length - body) / 2; at < bytes.Length; at++)
        {
            var copy = (byte[])bytes.Clone();
            copy[at] ^= 0x55;
            if (ReplayFile.Parse("garbled", copy).Stop?.Contains("garbled", StringComparison.Ordinal) == true) return copy;
        }
        throw new InvalidOperationException("no byte garbles the file");
    }

    /// <summary>Writes the file again, each frame record's state passed through the change, the checks where they were.</summary>
    internal static void Rewrite(ReplayFile file, string path, Func<int, ReplayFrame, ReplayFrame> change)
    {
        using var w = new ReplayWriter(path, file.Header);
        int c = 0;
        for (int i = 0; i < file.Frames.Count; i++)
        {
            while (c < file.Checkpoints.Count && file.Checkpoints[c].Frame < file.Frames[i].Frame) { w.WriteCheckpoint(file.Checkpoints[c].Frame, file.Checkpoints[c].Text); c++; }
            w.WriteFrame(file.Frames[i].Frame, change(i, file.Frames[i].State));
        }
        for (; c < file.Checkpoints.Count; c++) w.WriteCheckpoint(file.Checkpoints[c].Frame, file.Checkpoints[c].Text);
        w.Finish(file.LastFrame);
    }
}

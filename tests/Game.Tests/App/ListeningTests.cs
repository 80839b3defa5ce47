using Content.Audio;
using Xunit.Abstractions;

namespace Game.Tests.App;

/// <summary>
/// The game played in its window into a sound server's null output, recorded from that output's monitor and
/// listened to: where sounds are placed, how loud far ones are, that music loops without a gap, and that what the
/// game says it played is in the recording where it said.
/// </summary>
public sealed class ListeningTests(ITestOutputHelper output)
{
    /// <summary>Runs the executable in the window with its sound going to an output of its own, recorded throughout.</summary>
    static (KorvathProcess.Result Run, Recording Heard) PlayAndRecord(params string[] args)
    {
        string dir = KorvathProcess.TempFolder();
        string wav = Path.Combine(dir, "heard.wav");
        using var sink = SoundServer.NewOutput();
        KorvathProcess.Result r;
        // the window takes the screen: no other test's keys or pointer reach it, none of its reach them
        using (WindowLock.Take())
        using (sink.Record(wav))
            r = KorvathProcess.Run([.. args, "--log-sounds", "--size", "360x640", "--data-dir", Path.Combine(dir, "data")], info => SoundServer.Direct(info, sink.Name));
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("runs silently", r.Out + r.Err);
        return (r, Recording.Read(wav));
    }

    /// <summary>Where in the recording each logged sound should begin: the first sound heard is the first one logged.</summary>
    static Func<Recording.Heard, int> Placer(Recording heard, List<Recording.Heard> logged, KorvathProcess.Result r)
    {
        Assert.True(logged.Count > 0, "the game logged no sound\n" + r);
        int first = heard.FirstSound();
        Assert.True(first >= 0, "the recording is silent\n" + r);
        return e => first + Recording.Samples(e.Time - logged[0].Time);
    }

    [SoundFact]
    public void Sounds_are_placed_left_and_right_far_ones_are_quieter_and_music_loops_without_a_gap()
    {
        var (r, heard) = PlayAndRecord("--scene", SoundCheckScene.SceneName, "--seconds", "17");
        var logged = Recording.SoundsLogged(r.Out);
        var shots = logged.Where(e => e.Clip == GameSounds.Shot).ToList();
        var music = logged.Single(e => e.Clip == SoundCheckScene.MusicName);
        Assert.True(shots.Count == 4, $"expected the four shots of the check, logged {shots.Count}\n{r}");
        var at = Placer(heard, logged, r);
        int shotWindow = Recording.Samples(0.2);

        double Side(int i) => Recording.Db(heard.Left, at(shots[i]), shotWindow) - Recording.Db(heard.Right, at(shots[i]), shotWindow);
        double left = Side(0), right = -Side(1);
        double near = heard.Db(at(shots[2]), shotWindow), far = heard.Db(at(shots[3]), shotWindow);
        output.WriteLine($"left shot: left channel {left:0.0} dB above the right; right shot: right channel {right:0.0} dB above the left");
        output.WriteLine($"near shot {near:0.0} dBFS, far shot {far:0.0} dBFS: {near - far:0.0} dB quieter");
        Assert.True(left > 6, $"the shot on the left is only {left:0.0} dB louder in the left channel");
        Assert.True(right > 6, $"the shot on the right is only {right:0.0} dB louder in the right channel");
        Assert.True(near > -40, $"the near shot is hardly heard ({near:0.0} dBFS)");
        Assert.True(near - far > 10, $"the far shot is only {near - far:0.0} dB quieter than the near one");

        // ten seconds of the loop, across the point where it starts again
        int musicStart = at(music) + Recording.Samples(0.1);
        int loopPoint = at(music) + Recording.Samples(GameSounds.Clips[SoundCheckScene.MusicName].Length);
        Assert.True(musicStart + Recording.Samples(10) <= heard.Length, "the recording ends before ten seconds of music");
        Assert.True(loopPoint < musicStart + Recording.Samples(10), "the loop point lies outside the ten seconds");
        double loudness = heard.Db(musicStart, Recording.Samples(10));
        var (gap, gapAt) = heard.LongestQuiet(musicStart, Recording.Samples(10));
        var (seamGap, _) = heard.LongestQuiet(loopPoint - Recording.Samples(0.25), Recording.Samples(0.5));
        output.WriteLine($"music {loudness:0.0} dBFS; longest silence in 10 s {gap * 1000.0 / Recording.Rate:0.0} ms " +
                         $"({(gapAt - at(music)) / (double)Recording.Rate:0.00} s in), at the loop point {seamGap * 1000.0 / Recording.Rate:0.0} ms");
        Assert.True(loudness > -40, $"the music is hardly heard ({loudness:0.0} dBFS)");
        // the loop itself never rests this long; a loop restarted a frame after its end leaves about a frame of silence
        Assert.True(seamGap <= Recording.Samples(0.005), $"the loop falls silent for {seamGap * 1000.0 / Recording.Rate:0.0} ms where it starts again");
        Assert.True(gap <= Recording.Samples(0.02), $"the music falls silent for {gap * 1000.0 / Recording.Rate:0.0} ms");
    }

    [SoundFact]
    public void The_levels_first_shots_and_the_stage_clear_are_heard_where_the_game_logged_them()
    {
        // the first road clears after about 28 s of play; on a busy machine the window's clock runs ahead of play
        var (r, heard) = PlayAndRecord("--autoplay", "--no-ads", "--seconds", "45");
        var logged = Recording.SoundsLogged(r.Out);
        var at = Placer(heard, logged, r);
        // shots that begin on their own: nothing else starts just before or during their first tenth of a second
        bool Alone(Recording.Heard e) => !logged.Any(o => o != e && o.Time > e.Time - 0.05 && o.Time < e.Time + 0.1);
        var shots = logged.Where(e => e.Clip.StartsWith(GameSounds.Shot, StringComparison.Ordinal) && e.Volume > 0.2 && Alone(e)).Take(3).ToList();
        var clear = logged.FirstOrDefault(e => e.Clip == GameSounds.StageClear);
        Assert.True(shots.Count == 3, $"the bot fired fewer than three loud shots\n{r}");
        Assert.True(clear != null, $"no stage was cleared in the run\n{r}");

        int radius = Recording.Samples(0.06);
        foreach (var e in shots.Append(clear!))
        {
            var clip = GameSounds.Clips[e.Clip].Samples;
            var (score, offset) = heard.Match(clip, at(e), radius, Recording.Samples(0.1));
            output.WriteLine($"{e.Clip} logged at {e.Time:0.000} s (volume {e.Volume:0.00}, pan {e.Pan:+0.00;-0.00}): match {score:0.00}, {offset * 1000.0 / Recording.Rate:+0;-0} ms from where logged");
            // the clip's own shape within a few milliseconds of where it was logged; music and other sounds lie over it
            Assert.True(score > 0.3, $"{e.Clip} logged at {e.Time:0.000} s is not in the recording there (best match {score:0.00})");
            Assert.True(Math.Abs(offset) <= Recording.Samples(0.04), $"{e.Clip} logged at {e.Time:0.000} s is heard {offset * 1000.0 / Recording.Rate:0} ms away from there");
        }
    }
}

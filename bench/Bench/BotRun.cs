/*
 * Runs the autoplaying bot in a headless host and reports time, frames, allocations and a text
 * summary. Play runs live and can record its input and checkpoints to a file. Replay feeds such a
 * file back through the same boot sequence and stops at the first difference. Both build the host
 * with the same screen size and seed, and install their input source only after booting and
 * attaching the bot.
 */
using System.Diagnostics;
using Content;
using Content.Bot;
using Content.Replays;
using Engine;
using Engine.Replay;

namespace Bench;

/// <summary>The bot playing headless levels as the executable runs them: unrecorded, recorded to a file, or a replay of one.</summary>
static class BotRun
{
    /// <summary>
    /// Difference is null for a live run and for a replay whose checks all matched; otherwise it
    /// holds what the replay player reported.
    /// </summary>
    public readonly record struct Outcome(double Seconds, long Frames, long Allocated, string Summary, string? Difference);

    /// <summary>
    /// Seed and screen size repeat the host options used in Play and Replay, so a change to one has
    /// to be made in all three places.
    /// </summary>
    static readonly ReplayHeader Header = new() { GameVersion = "bench", ContentHash = "bench", Seed = 1, Width = 1080, Height = 1920, Headless = true, Autoplay = true };

    /// <summary>Plays until this many levels have ended; with a path, records the run there.</summary>
    public static Outcome Play(int levels, string? recordTo = null)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false });
        GameBoot.CreateServices(host, null, windowed: false);
        using var recorder = new PlayRecorder();
        GameBoot.Boot(host);
        AutoPlayer.Attach(host);
        using var writer = recordTo != null ? new ReplayWriter(recordTo, Header) : null;
        using var digest = writer != null ? new LevelDigest(writer.WriteCheckpoint) : null;
        // Wraps the input source already in place, so the recording sits on top of it instead of
        // replacing it.
        if (writer != null) host.InputSource = new RecordingInput(host.InputSource, writer, host);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        // The loop also stops at 700 seconds of unscaled game time per level, so a stuck bot
        // cannot run forever: with two levels it gives up at 1400, and the outcome then covers
        // fewer finished levels than asked for.
        var sw = Stopwatch.StartNew();
        while (recorder.LevelsFinished < levels && host.TimeState.UnscaledTime < 700f * levels) host.Frame();
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        // Called after both measurements are taken, so closing the recording isn't part of the
        // figures.
        writer?.Finish(host.TimeState.FrameCount);
        return new Outcome(sw.Elapsed.TotalSeconds, host.TimeState.FrameCount, alloc, recorder.ToText(), null);
    }

    /// <summary>Plays a recording back as fast as it goes, comparing its checks.</summary>
    public static Outcome Replay(string path)
    {
        var file = ReplayFile.Read(path);
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false });
        GameBoot.CreateServices(host, null, windowed: false);
        using var recorder = new PlayRecorder();
        GameBoot.Boot(host);
        AutoPlayer.Attach(host);
        var player = new ReplayPlayer(file, host);
        host.InputSource = player;
        using var digest = new LevelDigest(player.Check);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        // The difference is tested first, so a mismatch ends the loop before another frame is
        // begun. Each frame runs with the delta time handed out by the player.
        var sw = Stopwatch.StartNew();
        while (player.Difference == null && player.TryBeginFrame(out float dt)) host.Frame(dt);
        sw.Stop();
        return new Outcome(sw.Elapsed.TotalSeconds, host.TimeState.FrameCount, GC.GetAllocatedBytesForCurrentThread() - alloc, recorder.ToText(), player.Difference);
    }

    /// <summary>
    /// Only builds a unique path; no file is created here.
    /// </summary>
    public static string TempFile() => Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N") + ".korvath-replay");
}

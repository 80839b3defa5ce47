using System.Reflection;
using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Levels played over and over in one process: what the level scenes leave behind once they are gone. Signal bus
/// listeners of destroyed objects keep whole level scenes alive; the managed heap tells the rest.
/// </summary>
public class MemoryTests
{
    readonly ITestOutputHelper output;

    public MemoryTests(ITestOutputHelper output) { this.output = output; }

    const int LevelsPerRound = 3, Rounds = 3;

    [Fact]
    public void The_first_levels_played_three_times_over_leave_no_listener_and_no_growing_heap_behind()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });
        GameBoot.Register(host);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        var machine = host.FindObjectsOfType<AppStateMachine>().Single();
        var manager = host.FindObjectsOfType<LevelManager>().Single();
        manager.SetLevel(0);
        host.Until("the first level's start screen", () => machine.CurrentState is LevelStartState, 5f);

        var heap = new List<long>();
        var played = new List<string>();
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < LevelsPerRound; k++)
            {
                bool lastOfRound = k == LevelsPerRound - 1;
                played.Add(host.Scenes.ActiveScene.Name);
                PlayToWin(host, machine);
                // From the last of a round play goes back to the first level.
                if (lastOfRound) manager.SetLevel(manager.LevelsCount - 1);
                SignalBus.PlayerReadyRequest.Raise(); // the next button of the result frame
                host.Until($"the start screen of the level after {played[^1]}", () => machine.CurrentState is LevelStartState, 10f);
            }
            // The old level scene is gone now; run a little so deferred destroys and delayed calls are done.
            host.RunFrames(5);
            AssertNoListenerOfDestroyedObjects(round);
            heap.Add(SettledHeap());
            output.WriteLine($"round {round + 1}: {string.Join(", ", played.Skip(round * LevelsPerRound))}; managed heap {heap[^1] / 1024} KiB");
        }

        Assert.Equal(played.Take(LevelsPerRound), played.Skip(LevelsPerRound).Take(LevelsPerRound));
        Assert.Equal(played.Take(LevelsPerRound), played.Skip(2 * LevelsPerRound));
        Assert.True(heap[^1] <= heap[0] * 1.10, $"the managed heap grew from {heap[0] / 1024} KiB after the first round to {heap[^1] / 1024} KiB after the third");
        Assert.DoesNotContain(host.Log.Captured, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Thirty levels in one process, each played out by the bot as the App plays headless (shots, contacts, bosses
    /// and all): whatever a level leaves behind adds up, so the settled heap after level 30 stays within 10 % of the
    /// heap after level 3.
    /// </summary>
    [Fact]
    public void Thirty_levels_played_by_the_bot_leave_the_heap_where_it_was_after_the_third()
    {
        const int levels = 30, baseline = 3;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920, Seed = 1, CaptureLog = false });
        var errors = new ErrorCounter();
        host.Log.AddSink(errors);
        GameBoot.CreateServices(host, null, windowed: false, adsAllowed: false);
        GameBoot.Register(host);
        host.Scenes.LoadSceneNow(GameBoot.StartScene);
        using var recorder = new Content.Bot.PlayRecorder();
        Content.Bot.AutoPlayer.Attach(host);
        var heap = new long[levels];
        for (int level = 1; level <= levels; level++)
        {
            host.Until($"level {level} finished by the bot", () => recorder.LevelsFinished >= level, 900f);
            heap[level - 1] = SettledHeap();
        }
        output.WriteLine($"managed heap after level {baseline}: {heap[baseline - 1] / 1024} KiB, after level {levels}: {heap[^1] / 1024} KiB " +
            $"({string.Join(", ", heap.Select(h => h / 1024))}); {recorder.Results.Count(r => r.Won)} of {levels} won in {sw.Elapsed.TotalSeconds:0} s");
        Assert.True(heap[^1] <= heap[baseline - 1] * 1.10,
            $"the managed heap grew from {heap[baseline - 1] / 1024} KiB after level {baseline} to {heap[^1] / 1024} KiB after level {levels}: {string.Join(", ", heap.Select(h => h / 1024))}");
        Assert.Equal(0, errors.Count);
    }

    sealed class ErrorCounter : ILogSink
    {
        public int Count;
        public void Write(in LogEntry entry) { if (entry.Level == LogLevel.Error) Count++; }
    }

    /// <summary>Begins the loaded level and walks it to a win: drags run the player, W clears each stage.</summary>
    static void PlayToWin(EngineHost host, AppStateMachine machine)
    {
        string level = host.Scenes.ActiveScene.Name;
        LevelWalk.Play(host);
        host.Until($"{level} finished", () => machine.CurrentState is LevelFinishState, 10f);
        Assert.True(SignalBus.LevelSucceed.Value, $"{level} was lost");
    }

    static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Every handler on the bus whose target (or the object a closure captured) was destroyed is a leak.</summary>
    static void AssertNoListenerOfDestroyedObjects(int round)
    {
        var leaks = new List<string>();
        foreach (var member in typeof(SignalBus).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (member.GetValue(null) is not GameSignalBase signal) continue;
            foreach (var handler in Handlers(signal))
            {
                var owner = DestroyedOwner(handler.Target);
                if (owner != null) leaks.Add($"SignalBus.{member.Name}: {handler.Method.DeclaringType?.Name}.{handler.Method.Name} of destroyed '{owner.Name}' ({owner.GetType().Name})");
            }
        }
        Assert.True(leaks.Count == 0, $"after round {round + 1}:\n" + string.Join("\n", leaks));
    }

    static IEnumerable<Delegate> Handlers(GameSignalBase signal)
    {
        for (var type = signal.GetType(); type != null && type != typeof(GameSignalBase); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                if (field.GetValue(signal) is Delegate d)
                    foreach (var h in d.GetInvocationList()) yield return h;
            }
        }
    }

    static EngineObject? DestroyedOwner(object? target)
    {
        if (target is EngineObject obj) return obj.IsDestroyed ? obj : null;
        if (target == null) return null;
        // A lambda's closure: the objects it captured.
        foreach (var field in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (field.GetValue(target) is EngineObject captured && captured.IsDestroyed) return captured;
        return null;
    }
}

namespace Bench;

/// <summary>
/// The bot's eight-level run headless, then a replay of its recording headless: the replay's time against the bot's
/// own run (budget within 1.1 times), and whether every level end came out the same.
/// </summary>
public sealed class ReplayBenchmark : IBenchmark
{
    public string Name => "replay-play";
    public string Description => "replay of the eight-level bot run vs the bot's own run, headless (budget <= 1.1x)";

    public void Run()
    {
        string path = BotRun.TempFile();
        try
        {
            var bot = BotRun.Play(8, path);
            var replay = BotRun.Replay(path);
            Console.WriteLine($"  bot run: {bot.Seconds:0.0} s for {bot.Frames} frames; replay: {replay.Seconds:0.0} s for {replay.Frames} frames");
            Console.WriteLine($"  replay / bot = {replay.Seconds / bot.Seconds:0.00}x (budget <= 1.1x), replay allocated {replay.Allocated / (double)replay.Frames:0} B per frame");
            Console.WriteLine($"  level ends the same: {(replay.Difference == null && replay.Summary == bot.Summary ? "yes" : "NO: " + (replay.Difference ?? "summaries differ"))}");
        }
        finally { File.Delete(path); }
    }
}

namespace Bench;

/// <summary>
/// The first level played by the bot headless, recorded to a replay file and not, in alternating rounds: the time the
/// recording adds (budget under 2 %) and the bytes it allocates per frame (budget 0), with the file's size.
/// </summary>
public sealed class RecordingBenchmark : IBenchmark
{
    public string Name => "replay-record";
    public string Description => "a bot level headless, recorded vs unrecorded: time added (< 2 %), bytes per frame (0), file size";

    public void Run()
    {
        // warm-up: every path compiled and every cache filled once
        string warm = BotRun.TempFile();
        BotRun.Play(1, warm);
        File.Delete(warm);
        BotRun.Play(1);

        const int rounds = 5;
        var plain = new List<double>();
        var recorded = new List<double>();
        BotRun.Outcome a = default, b = default;
        long size = 0;
        for (int i = 0; i < rounds; i++)
        {
            a = BotRun.Play(1);
            plain.Add(a.Seconds);
            string path = BotRun.TempFile();
            b = BotRun.Play(1, path);
            recorded.Add(b.Seconds);
            size = new FileInfo(path).Length;
            File.Delete(path);
        }
        double p = Median(plain), r = Median(recorded);
        double added = (r - p) / p * 100.0;
        double perFrame = (double)(b.Allocated - a.Allocated) / b.Frames;
        Console.WriteLine($"  unrecorded: {p * 1000:0} ms for {a.Frames} frames (median of {rounds}), recorded: {r * 1000:0} ms");
        Console.WriteLine($"  recording adds {added:+0.0;-0.0} % (budget < 2 %), {perFrame:0.0} B per frame on average (budget 0: all of it the text of the level-end check, once a level; a frame without one allocates nothing, as a test asserts), file {size} bytes ({size / (b.Frames / 3600.0) / 1024:0.0} KB per minute of play)");
        Console.WriteLine($"  same play both ways: {(a.Summary == b.Summary ? "yes" : "NO")}");
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Replay;

/// <summary>
/// The first line of a replay file: what the run was made of (the game's version, a hash of its content, the seed,
/// the screen) and the data files it started from. Every field read back is checked against a bound; a bad one
/// throws <see cref="ReplayFormatException"/> naming it.
/// </summary>
public sealed class ReplayHeader
{
    public const string Magic = "KORVATH-REPLAY";
    /// <summary>The record layout; a reader refuses a newer one. 2 added the game pad to frames; 1 reads as 2 with no pad.</summary>
    public const int FormatVersion = 2;
    public const int MaxHeaderBytes = 1 << 20;
    public const int MaxFiles = 8, MaxFileChars = 256 * 1024, MaxSide = 16384, MaxStage = 1000;

    public string GameVersion { get; init; } = "";
    public string ContentHash { get; init; } = "";
    public int Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public Rect? SafeArea { get; init; }
    public float DisplayScale { get; init; } = 1f;
    /// <summary>The fixed frame time of a headless run (the first frame's length until one is recorded).</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;
    public bool Headless { get; init; }
    /// <summary>The bot played: a replay puts it back, its finger unheard, so the run holds the same objects.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The scene the run started in, when not the start scene.</summary>
    public string? Scene { get; init; }
    /// <summary>The stage that scene started at (1 for the first), when the run was told one; none in older files.</summary>
    public int? Stage { get; init; }
    /// <summary>Data files the run started from (saves, settings), by plain file name.</summary>
    public IReadOnlyDictionary<string, string> Files { get; init; } = new Dictionary<string, string>();

    /// <summary>The header line, newline included.</summary>
    public string ToLine()
    {
        var files = new JsonObject();
        foreach (var (k, v) in Files.OrderBy(p => p.Key, StringComparer.Ordinal)) files[k] = v;
        var o = new JsonObject
        {
            ["version"] = GameVersion,
            ["content"] = ContentHash,
            ["seed"] = Seed,
            ["width"] = Width,
            ["height"] = Height,
            ["safeArea"] = SafeArea is { } s ? new JsonArray(s.X, s.Y, s.Width, s.Height) : null,
            ["displayScale"] = DisplayScale,
            ["frameSeconds"] = FrameSeconds,
            ["headless"] = Headless,
            ["autoplay"] = Autoplay,
            ["scene"] = Scene,
            ["stage"] = Stage,
            ["files"] = files,
        };
        return string.Create(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion} {o.ToJsonString()}\n");
    }

    /// <summary>Reads the header line (without its newline).</summary>
    public static ReplayHeader Parse(ReadOnlySpan<byte> line)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(line); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("the header is not UTF-8 text"); }
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new ReplayFormatException($"the file does not start with '{Magic}': it is not a replay");
        int space = text.IndexOf(' ', Magic.Length + 1);
        if (space < 0 || !int.TryParse(text.AsSpan(Magic.Length + 1, space - Magic.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            throw new ReplayFormatException("the header's format number is missing (expected a whole number after the magic word)");
        if (format < 1 || format > FormatVersion)
            throw new ReplayFormatException($"the replay's format is {format}; this game reads formats 1 to {FormatVersion}");
        JsonObject o;
        try { o = JsonNode.Parse(text.AsSpan(space + 1).ToString()) as JsonObject ?? throw new ReplayFormatException("the header's fields are not a JSON object"); }
        catch (JsonException e) { throw new ReplayFormatException($"the header's fields are not valid JSON ({e.Message})"); }

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (o["files"] is JsonObject fo)
        {
            if (fo.Count > MaxFiles) throw new ReplayFormatException($"header field 'files' holds {fo.Count} files; at most {MaxFiles} expected");
            foreach (var (name, node) in fo)
            {
                if (!IsPlainFileName(name)) throw new ReplayFormatException($"header field 'files' names '{name}'; expected a plain file name");
                string value = node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new ReplayFormatException($"header field 'files.{name}' expects text");
                if (value.Length > MaxFileChars) throw new ReplayFormatException($"header field 'files.{name}' is {value.Length} characters; at most {MaxFileChars} expected");
                files[name] = value;
            }
        }
        else if (o["files"] != null) throw new ReplayFormatException("header field 'files' expects an object of file names and their text");

        Rect? safe = null;
        if (o["safeArea"] is JsonArray a)
        {
            if (a.Count != 4) throw new ReplayFormatException("header field 'safeArea' expects [x, y, width, height]");
            var v = new float[4];
            for (int i = 0; i < 4; i++) v[i] = (float)Number(a[i], "safeArea", 0, MaxSide);
            safe = new Rect(v[0], v[1], v[2], v[3]);
        }
        else if (o["safeArea"] != null) throw new ReplayFormatException("header field 'safeArea' expects [x, y, width, height] or null");

        return new ReplayHeader
        {
            GameVersion = Text(o, "version", 200),
            ContentHash = Text(o, "content", 200),
            Seed = (int)Number(o["seed"], "seed", int.MinValue, int.MaxValue, whole: true),
            Width = (int)Number(o["width"], "width", 1, MaxSide, whole: true),
            Height = (int)Number(o["height"], "height", 1, MaxSide, whole: true),
            SafeArea = safe,
            DisplayScale = (float)Number(o["displayScale"], "displayScale", 0.1, 16),
            FrameSeconds = (float)Number(o["frameSeconds"], "frameSeconds", 1e-4, 1),
            Headless = Flag(o, "headless"),
            Autoplay = Flag(o, "autoplay"),
            Scene = o["scene"] == null ? null : Text(o, "scene", 200),
            Stage = o["stage"] == null ? null : (int)Number(o["stage"], "stage", 1, MaxStage, whole: true),
            Files = files,
        };
    }

    static bool IsPlainFileName(string name)
        => name.Length is > 0 and <= 64 && name != "." && name != ".." && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    static string Text(JsonObject o, string field, int max)
    {
        if (o[field] is not JsonValue v || !v.TryGetValue(out string? s)) throw new ReplayFormatException($"header field '{field}' expects text");
        if (s.Length > max) throw new ReplayFormatException($"header field '{field}' is longer than {max} characters");
        return s;
    }

    static bool Flag(JsonObject o, string field)
    {
        if (o[field] == null) return false;
        if (o[field] is JsonValue v && v.TryGetValue(out bool b)) return b;
        throw new ReplayFormatException($"header field '{field}' expects true or false");
    }

    static double Number(JsonNode? node, string field, double min, double max, bool whole = false)
    {
        if (node is not JsonValue v || !v.TryGetValue(out double d) || !double.IsFinite(d) || d < min || d > max || (whole && d != Math.Floor(d)))
            throw new ReplayFormatException($"header field '{field}' expects {(whole ? "a whole number" : "a number")} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }
}

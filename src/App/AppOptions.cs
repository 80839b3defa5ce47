/*
 * Turns the command line into an AppOptions object, or into one error message that names the
 * option at fault. TryParse walks the arguments once, splitting "--name=value" forms and letting
 * each case fetch and check its own value. Rules that tie options together are tested only after
 * that loop, so the order of the arguments does not affect them. The setters are private, which
 * leaves TryParse as the place where values are set, and callers must use the result only when it
 * returns true.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the korvath executable.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given. The same holds for the other nullable properties, so a
    /// default is never mistaken for a request.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// Tells an explicit --size 540x960 from the identical default. The safe area check needs this
    /// to know which screen a headless run has.
    /// </summary>
    public bool SizeGiven { get; private set; }
    public bool FullScreen { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>The showcase with a thousand extra objects, three hundred of them moving.</summary>
    public bool Stress { get; private set; }
    /// <summary>Print frame times and the renderer's counters when the run ends.</summary>
    public bool Stats { get; private set; }
    /// <summary>With the stats, which behaviours, modules, routines and draw layers allocated on the main thread.</summary>
    public bool Allocations { get; private set; }
    /// <summary>The screen's safe area in pixels, bottom-left origin; none: the whole window.</summary>
    public Rect? SafeArea { get; private set; }
    public bool Cheats { get; private set; }
    /// <summary>The bot plays through the scripted finger.</summary>
    public bool Autoplay { get; private set; }
    /// <summary>Stop once this many level attempts have ended, won or lost.</summary>
    public int? Levels { get; private set; }
    /// <summary>Where the JSON summary of the levels played is written at the end.</summary>
    public string? Summary { get; private set; }
    /// <summary>No interstitials for this run (demos, recordings).</summary>
    public bool NoAds { get; private set; }
    /// <summary>A folder with its own levels.json and levels/*.json, played instead of the game's own levels.</summary>
    public string? LevelsDir { get; private set; }
    /// <summary>The window's frame cap: null keeps the display's rate, 0 runs uncapped.</summary>
    public int? Fps { get; private set; }
    /// <summary>With a level scene: the stage it starts at, 1 for the first.</summary>
    public int? Stage { get; private set; }
    /// <summary>Where the run's replay is written as it goes.</summary>
    public string? Record { get; private set; }
    /// <summary>A replay to play instead of reading the window or the bot.</summary>
    public string? Replay { get; private set; }
    /// <summary>A folder to write a bug report into when the run ends.</summary>
    public string? BugReport { get; private set; }
    /// <summary>A log line for every sound that starts, with its real time, volume and pan.</summary>
    public bool LogSounds { get; private set; }

    /// <summary>
    /// Bounds for each side of --size. MaxSide also caps the four numbers of --safe-area.
    /// </summary>
    public const int MinSide = 64, MaxSide = 16384;
    /// <summary>
    /// Highest number --fps takes; "max" goes past it by being stored as 0.
    /// </summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// This text is written by hand and repeats defaults held elsewhere, such as the seed and
    /// window size, so change both together.
    /// </summary>
    public const string Usage = """
        Usage: korvath [options]

          --headless         run without a window, frames as fast as they go at the fixed frame time
          --frames N         stop after N frames
          --seconds S        stop after S seconds (real time in the window, game time headless)
          --screenshot FILE  write the last drawn frame to FILE (.png) when the run ends
          --seed N           seed of the game's randomness (default 1)
          --data-dir DIR     folder for saves and korvath.log (default: the user's data folder)
          --size WxH         window size in pixels (default 540x960)
          --fullscreen       start full screen
          --scene NAME       start in the named scene instead of the start scene
          --stress           with --scene showcase: add 1,000 objects, 300 of them moving
          --stats            print frame times and the renderer's counters when the run ends
          --allocations      with the stats, list who allocated on the main thread after the first 60 frames
          --safe-area X,Y,W,H  the screen's safe area in pixels from the bottom-left corner, inside the window
          --cheats           show the cheat menu (F1 brings it back in a level)
          --autoplay         the bot plays, through the same pointer a finger uses
          --levels N         stop after N levels have ended (won or lost)
          --summary FILE     write each level's result, time and the player's health left to FILE (JSON)
          --no-ads           show no interstitial advertisements between levels
          --levels-dir DIR   play the level list DIR/levels.json and the level files in DIR/levels/
          --stage N          with --scene LevelNN: start at the level's Nth stage (1 is the first)
          --fps N|max        the window draws at most N frames a second, or as fast as it can (max), without vertical sync
          --record FILE      write a replay of the run to FILE as it goes (the input of every frame, level-end checks)
          --replay FILE      play the replay in FILE: headless as fast as it goes, in the window at its speed
                             (Space pauses, Right steps a frame, + and - change the speed); exit 1 when it
                             differs; with --record, the replayed run is recorded afresh with its own checks
          --bug-report DIR   when the run ends, write a bug report (replay, log, preferences, settings) into DIR;
                             F9 during play writes one into the data folder's bug-reports
          --log-sounds       log every sound as it starts, with its time, volume and pan
          --version          print the game's version
          --help             show this text
        """;

    /// <summary>Reads the arguments; on failure the error names the option and what it expects.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Both out values are set up front so that each early return is valid. After a failure,
        // options still holds whatever was read before the bad argument. An option given twice
        // keeps its last value.
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so a value may contain more of them: "--record=a=b" gives
            // the name "--record" and the value "a=b". Requiring eq > 2 leaves at least one
            // character of name after the dashes; "--=x" stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Fetches the current option's value, either the text after '=' or the next argument.
            // In the second case it moves i forward so the loop does not read the value again as
            // an option, which means a case may call it only once. It returns null when the
            // arguments end or another option follows: in "--frames --stats", --frames gets no
            // value. An inline value is returned as it is, even when empty or starting with a
            // dash.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !IsOption(args[i + 1])) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    // Parsing carries on after this, so a bad argument later in the line still
                    // makes the whole call fail.
                    options.Help = true;
                    break;
                case "--version":
                    // Switches refuse an inline value, so "--headless=false" is an error and does
                    // not turn the switch on. A value given as a separate word is refused as well,
                    // by the default case.
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Version = true;
                    break;
                case "--headless":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Headless = true;
                    break;
                case "--fullscreen":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.FullScreen = true;
                    break;
                case "--stress":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Stress = true;
                    break;
                case "--stats":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Stats = true;
                    break;
                case "--allocations":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    // The allocation list is an addition to the statistics, so asking for it turns
                    // them on too.
                    options.Stats = true;
                    options.Allocations = true;
                    break;
                case "--no-ads":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.NoAds = true;
                    break;
                case "--log-sounds":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.LogSounds = true;
                    break;
                case "--frames":
                {
                    string? v = Value();
                    // NumberStyles.None allows digits alone: no sign, spaces or separators. A
                    // missing value is null, which TryParse refuses, so it ends in the same error.
                    // "-5" is handed over as a value and refused here, which lets the message
                    // quote it.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = Expected(name, v, "a whole number of frames, 1 or more"); return false; }
                    options.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    string? v = Value();
                    // Writing !(s > 0) in place of s <= 0 also catches NaN, for which both
                    // comparisons are false. The infinity test stops the word itself as well as a
                    // number too large for a float. Exponents such as 1e3 are not accepted.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || !(s > 0) || float.IsInfinity(s))
                    { error = Expected(name, v, "a number of seconds above 0, such as 2.5"); return false; }
                    options.Seconds = s;
                    break;
                }
                case "--screenshot":
                {
                    string? v = Value();
                    // The extension is compared without regard to case, so "shot.PNG" passes.
                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = Expected(name, v, "a file name ending in .png"); return false; }
                    options.Screenshot = v;
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    // Seeds may be negative. "--seed -3" works as two arguments because IsOption
                    // does not take a dash followed by a digit for an option.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = Expected(name, v, "a whole number"); return false; }
                    options.Seed = seed;
                    break;
                }
                case "--data-dir":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = Expected(name, v, "a folder"); return false; }
                    options.DataDir = v;
                    break;
                }
                case "--size":
                {
                    string? v = Value();
                    if (!TryParseSize(v, out int w, out int h))
                    { error = Expected(name, v, $"WIDTHxHEIGHT in pixels, each {MinSide} to {MaxSide}, such as 540x960"); return false; }
                    // SizeGiven must be set along with the two sides, or the safe area check would
                    // measure a headless run against the engine's default screen.
                    options.Width = w; options.Height = h; options.SizeGiven = true;
                    break;
                }
                case "--scene":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = Expected(name, v, "a scene name"); return false; }
                    options.Scene = v;
                    break;
                }
                case "--cheats":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Cheats = true;
                    break;
                case "--safe-area":
                {
                    string? v = Value();
                    if (!TryParseArea(v, out var area))
                    { error = Expected(name, v, "X,Y,WIDTH,HEIGHT in whole pixels from the bottom-left corner, width and height above 0, such as 0,40,540,880"); return false; }
                    options.SafeArea = area;
                    break;
                }
                case "--autoplay":
                    if (inline != null) { error = $"{name} takes no value (got '{inline}')"; return false; }
                    options.Autoplay = true;
                    break;
                case "--levels":
                {
                    string? v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = Expected(name, v, "a whole number of levels, 1 or more"); return false; }
                    options.Levels = n;
                    break;
                }
                case "--summary":
                {
                    string? v = Value();
                    // Refuses what can only be a folder: one that exists, or a path ending in a
                    // separator. '/' is tested apart from the platform's separator because Windows
                    // accepts both.
                    if (string.IsNullOrWhiteSpace(v) || Directory.Exists(v) || v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar))
                    { error = Expected(name, v, "a file name for the JSON summary"); return false; }
                    options.Summary = v;
                    break;
                }
                case "--levels-dir":
                {
                    string? v = Value();
                    // The folder must exist when the arguments are read, but its contents are not
                    // looked at here.
                    if (string.IsNullOrWhiteSpace(v) || !Directory.Exists(v))
                    { error = Expected(name, v, "a folder holding levels.json and a levels/ folder of level files"); return false; }
                    options.LevelsDir = v;
                    break;
                }
                case "--fps":
                {
                    string? v = Value();
                    // "max" is handled ahead of the number test because it is stored as 0, and a
                    // typed 0 is refused by n < 1. That leaves one spelling for an uncapped
                    // window.
                    if (string.Equals(v, "max", StringComparison.OrdinalIgnoreCase)) { options.Fps = 0; break; }
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxFps)
                    { error = Expected(name, v, $"a number of frames a second, 1 to {MaxFps}, or max"); return false; }
                    options.Fps = n;
                    break;
                }
                case "--stage":
                {
                    string? v = Value();
                    // Only the lower bound can be checked here, since the number of stages depends
                    // on the level.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = Expected(name, v, "a stage number, 1 for the first"); return false; }
                    options.Stage = n;
                    break;
                }
                // Both options take a file name under the same rules, and name decides which
                // property receives it. Whether a replay file exists is not tested at this point.
                case "--record" or "--replay":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v) || Directory.Exists(v) || v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar))
                    { error = Expected(name, v, "a replay file name"); return false; }
                    if (name == "--record") options.Record = v; else options.Replay = v;
                    break;
                }
                case "--bug-report":
                {
                    string? v = Value();
                    // The reverse of the file options: an existing file is refused, while a folder
                    // that does not exist yet is accepted.
                    if (string.IsNullOrWhiteSpace(v) || File.Exists(v)) { error = Expected(name, v, "a folder for the bug report"); return false; }
                    options.BugReport = v;
                    break;
                }
                default:
                    // Picks the message by the look of the argument: "--sped" is reported as an
                    // unknown option, while "level3" or "-5" is called unexpected, with a reminder
                    // that options start with dashes.
                    error = IsOption(arg)
                        ? $"unknown option '{name}' (see --help)"
                        : $"unexpected argument '{arg}': options start with -- (see --help)";
                    return false;
            }
        }

        // From here on, combinations are checked. The first conflict found is the one reported.
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless";
            return false;
        }
        // A stage number means nothing without a scene. Whether that scene is a level with such a
        // stage is not checked here.
        if (options.Stage != null && options.Scene == null)
        {
            error = "--stage needs --scene with a level to start in";
            return false;
        }
        // "--fps max" is refused as well, since it is stored as 0 and not as null.
        if (options.Headless && options.Fps != null)
        {
            error = "--fps sets the window's frame rate: it cannot be used with --headless";
            return false;
        }
        // A replay supplies both the input and the starting point, so neither the bot nor a chosen
        // scene may compete with it. When both are given, the message names --autoplay.
        if (options.Replay != null && (options.Autoplay || options.Scene != null))
        {
            error = $"--replay plays the file's input from the file's start: it cannot be used with {(options.Autoplay ? "--autoplay" : "--scene")}";
            return false;
        }
        if (options.SafeArea is { } safe)
        {
            // a headless run without --size has the engine's own screen
            var screen = options.Headless && !options.SizeGiven ? new EngineOptions() : null;
            // screen is non-null only for a headless run without --size; in the other cases the
            // parsed or default window size applies.
            int w = screen?.ScreenWidth ?? options.Width, h = screen?.ScreenHeight ?? options.Height;
            // An area may touch the edges. In a 540x960 window, 0,40,540,880 ends at 540 and 920
            // and fits, while 0,100,540,880 ends at 980 and is refused. The lower edges need no
            // test because TryParseArea accepts no negative numbers.
            if (safe.X + safe.Width > w || safe.Y + safe.Height > h)
            {
                error = $"--safe-area {safe.X},{safe.Y},{safe.Width},{safe.Height} does not fit inside the {w}x{h} {(screen != null ? "headless screen" : "window")}";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Decides whether an argument is an option or a value. A lone "-", and a dash followed by a
    /// digit or a point, count as values, so "-5" and "-.5" can be passed on; "-h" and "--size" are
    /// options. A value that does start like an option has to be written with '='.
    /// </summary>
    static bool IsOption(string s) => s.StartsWith('-') && s.Length > 1 && !char.IsDigit(s[1]) && s[1] != '.';

    /// <summary>
    /// Leaves out the "got" part when there was no value at all. An empty inline value still shows,
    /// as ''.
    /// </summary>
    static string Expected(string option, string? got, string what)
        => got == null ? $"{option} expects {what}" : $"{option} expects {what} (got '{got}')";

    /// <summary>
    /// Reads "X,Y,WIDTH,HEIGHT". Whether the area fits the screen is left to the end of TryParse,
    /// because --size may come later in the line.
    /// </summary>
    static bool TryParseArea(string? text, out Rect area)
    {
        area = default;
        if (text == null) return false;
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var v = new int[4];
        // Spaces around the commas are allowed, signs and fractions are not. The cap on each
        // number keeps X + Width at 32768 or less.
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > MaxSide) return false;
        // X and Y may be 0, but an area without width or height is refused.
        if (v[2] < 1 || v[3] < 1) return false;
        area = new Rect(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>
    /// Reads "WIDTHxHEIGHT" with either case of the letter. On failure the out values may hold
    /// numbers already parsed, so they count only when the result is true.
    /// </summary>
    static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0, as in "x960").
        if (x <= 0) return false;
        // For "540x960" the separator is at 3, giving 540 and 960. A second separator fails by
        // itself: "1x2x3" leaves "2x3", which is not a number. An empty height fails the same way.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinSide && width <= MaxSide && height >= MinSide && height <= MaxSide;
    }
}

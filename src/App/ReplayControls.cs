using Raylib_cs;
using static Raylib_cs.Raylib;

namespace App;

/// <summary>
/// Plays a replay in the window at its recorded speed: Space pauses and resumes, the right arrow steps one frame
/// while paused, + and - double and halve the speed (1/8 to 8 times). Reads the window's keys itself, so the game
/// hears only the recorded input. Frames beyond one per drawn picture run undrawn.
/// </summary>
public sealed class ReplayControls
{
    static readonly float[] speeds = { 0.125f, 0.25f, 0.5f, 1f, 2f, 4f, 8f };
    int speed = 3;
    double owed;
    long lastTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    public bool Paused { get; private set; }
    public float Speed => speeds[speed];

    /// <summary>Reads the keys; says whether one frame is to be stepped while paused.</summary>
    public bool ReadKeys(EngineHost host)
    {
        bool step = false;
        if (IsKeyPressed(KeyboardKey.Space)) { Paused = !Paused; Say(host, Paused ? "Replay paused (Right steps a frame)" : "Replay resumed"); }
        if (Paused && IsKeyPressed(KeyboardKey.Right)) step = true;
        if ((IsKeyPressed(KeyboardKey.Equal) || IsKeyPressed(KeyboardKey.KpAdd)) && speed < speeds.Length - 1) { speed++; Say(host, $"Replay speed x{Speed}"); }
        if ((IsKeyPressed(KeyboardKey.Minus) || IsKeyPressed(KeyboardKey.KpSubtract)) && speed > 0) { speed--; Say(host, $"Replay speed x{Speed}"); }
        return step;
    }

    /// <summary>Adds the real time since the last call, at the current speed; a stall (a dragged window) is not made up for in a rush.</summary>
    public void Tick()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double real = (double)(now - lastTicks) / System.Diagnostics.Stopwatch.Frequency;
        lastTicks = now;
        owed = Paused ? 0 : Math.Min(owed + real * Speed, 0.25 * Math.Max(1f, Speed));
    }

    /// <summary>Whether a recorded frame of this length is due; takes its time when it is.</summary>
    public bool TakeFrame(float seconds)
    {
        if (Paused || owed < seconds) return false;
        owed -= seconds;
        return true;
    }

    static void Say(EngineHost host, string text) => host.Log.Write(LogLevel.Info, text);
}

/*
 * Forwards reads and checked writes to the current host's TimeState, looked up on each access so
 * nothing here outlives a host change.
 */
namespace Engine;

/// <summary>Time facade over the current host. Inside a physics step the game time is the fixed time.</summary>
public static class Time
{
    static TimeState S => EngineHost.Require().TimeState;

    /// <summary>
    /// Narrowed to float, which loses fine steps as the total grows; GameTimeAsDouble keeps them.
    /// </summary>
    public static float GameTime => (float)S.GameTime;
    public static double GameTimeAsDouble => S.GameTime;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float FixedTime => (float)S.FixedTime;
    /// <summary>
    /// Floored at 0.001, so a step of 0 is stored as 0.001.
    /// </summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = MathF.Max(0.001f, value); }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = MathF.Max(0.001f, value); }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = MathF.Max(0f, value); }
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
    /// <summary>
    /// Read from RealTime at the call, not from TimeState.
    /// </summary>
    public static float RealtimeSinceStartup => (float)EngineHost.Require().RealTime.Elapsed.TotalSeconds;
}

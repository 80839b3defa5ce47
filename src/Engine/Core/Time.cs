namespace Engine;

/// <summary>Frame and game time of one host.</summary>
public sealed class TimeState
{
    public double GameTime;        // scaled time of the frame, or the fixed time inside a physics step
    public double FrameGameTime;
    public double FixedTime;
    public double UnscaledTime;
    public float DeltaTime;
    public float FrameDeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 0.1f;
    public float TimeScale = 1f;
    public int FrameCount;
    public bool InFixedStep;
}

/// <summary>Time facade over the current host. Inside a physics step the game time is the fixed time.</summary>
public static class Time
{
    static TimeState S => EngineHost.Require().TimeState;

    public static float GameTime => (float)S.GameTime;
    public static double GameTimeAsDouble => S.GameTime;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float FixedTime => (float)S.FixedTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = MathF.Max(0.001f, value); }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = MathF.Max(0.001f, value); }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = MathF.Max(0f, value); }
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
    public static float RealtimeSinceStartup => (float)EngineHost.Require().RealTime.Elapsed.TotalSeconds;
}

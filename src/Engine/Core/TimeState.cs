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

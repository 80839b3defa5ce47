namespace Engine.Animation;

/// <summary>A named moment in a clip; the animator raises it when its state's time passes it.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string name) { Time = time; Name = name ?? ""; }
    public float Time { get; }
    public string Name { get; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }
    public override string ToString() => $"{Name} @ {Time:0.###}s";
}

namespace Engine;

/// <summary>What a recycling template's tree looked like once built and woken, so it can come back that way.</summary>
internal sealed class RecycleRecord
{
    public object Template = null!;
    public Component Root = null!;
    public int Shape;
    public Vector3 LocalPosition, LocalScale;
    public Quaternion LocalRotation;
    // activeSelf of every object and the switch of every behaviour, in tree order
    public bool[] Switches = Array.Empty<bool>();
    // reserved asleep: recorded as built, before any hook ran; recorded again once its first take has woken it
    public bool Asleep;
}

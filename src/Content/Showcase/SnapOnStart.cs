using DorivIriver.Korvath;

namespace Content.Showcase;

/// <summary>Frames the target at once on the first frame, then smooths from there.</summary>
public sealed class SnapOnStart : Behaviour
{
    protected override void Start() => GetComponent<ThirdPersonOrbitCamera>()?.SnapToTarget();
}

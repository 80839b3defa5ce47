namespace DorivIriver.Core;

/// <summary>Sets the application's target frame rate on creation.</summary>
public class FpsUnlocker : Behaviour
{
    public int TargetFPS = 60;

    protected override void Awake() => Application.TargetFrameRate = TargetFPS;
}

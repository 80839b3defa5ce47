namespace DorivIriver.Core;

/// <summary>The object's measured velocity over the last frame.</summary>
public class RealVelocityCalculator : Behaviour
{
    public Vector3 CurrentVelocity;
    Vector3 lastPos;

    protected override void Awake() => lastPos = Transform.Position;

    protected override void Update()
    {
        var pos = Transform.Position;
        float dt = Time.DeltaTime;
        // A paused frame has no time: keep the last velocity rather than dividing by zero.
        if (dt > 0f) CurrentVelocity = (pos - lastPos) / dt;
        lastPos = pos;
    }
}

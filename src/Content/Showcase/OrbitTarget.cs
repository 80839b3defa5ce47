/*
 * Moves its object round a point tied to Target, with the angle taken straight from game time.
 */
namespace Content.Showcase;

/// <summary>Circles a target from above and behind, looking at it.</summary>
public sealed class OrbitTarget : Behaviour
{
    public Transform? Target;
    public float Distance = 15f;
    public float Height = 13f;
    public float DegreesPerSecond = 12f;
    protected override void LateUpdate()
    {
        if (Target == null) return;
        // The added half turn starts the orbit on the negative Z side: at time 0 the offset is (0,
        // 13, -15).
        float a = Time.GameTime * DegreesPerSecond * MathF.PI / 180f + MathF.PI;
        var focus = Target.Position * 0.5f + new Vector3(0, 1f, 0);
        Transform.Position = focus + new Vector3(MathF.Sin(a) * Distance, Height, MathF.Cos(a) * Distance);
        Transform.LookAt(focus);
    }
}

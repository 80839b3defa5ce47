using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under an object, so nothing seems to float: the renderer paints a dark disc that
/// fades to its rim where a ray down from the object meets the ground. It casts no light and never changes the object
/// or the physics; headless it only answers where it would lie.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>How far above the ground found an object still stands on its own floor (a deck or a road without colliders of its own).</summary>
    public const float StandingReach = 0.35f;
    /// <summary>How far down the ground is looked for; further, no shadow.</summary>
    public const float MaxDrop = 40f;
    /// <summary>Metres above the floor the disc is drawn, clear of road and arena markings.</summary>
    public const float Lift = 0.04f;

    /// <summary>A unit's radius on the ground, for which the scene's shadow distance holds; bigger shadows carry further.</summary>
    public const float UnitRadius = 0.6f;

    /// <summary>Metres an object may move before the floor under it is looked for again.</summary>
    public const float RecheckDistance = 0.15f;
    /// <summary>Frames the floor found is kept at most, for ground that moves or goes away under a still object.</summary>
    public const int RecheckFrames = 6;

    Vector3 probedAt;
    float probedFloor;
    bool probedHit;
    int probedFrame = int.MinValue / 2;

    /// <summary>Radius on the ground in metres, before the object's scale.</summary>
    public float Radius { get; set; } = 0.6f;
    /// <summary>Opacity at the middle, 0 to 1.</summary>
    public float Darkness { get; set; } = 0.45f;
    /// <summary>Layers that count as ground; the default layer unless told.</summary>
    public int GroundLayers { get; set; } = 1 << Layers.Default;

    /// <summary>
    /// Where the disc lies and how strong it is: the floor under the object, its own height when it stands within
    /// <see cref="StandingReach"/> of it; weaker and wider the higher the object is (a jump). False when there is no
    /// ground below.
    /// </summary>
    public bool TryGetGround(out Vector3 centre, out float radius, out float darkness)
    {
        var p = Transform.Position;
        float scale = MathF.Abs(Transform.LossyScale.X);
        radius = Radius * scale;
        darkness = Darkness;
        var host = SceneObject.Host;
        int frame = host.TimeState.FrameCount;
        // a ray down each frame is most of a shadow's cost: the floor found holds while the object stays near where
        // it was looked for, and is looked for again every few frames in case the ground itself has changed
        if (frame - probedFrame >= RecheckFrames || frame < probedFrame || Vector3.DistanceSquared(p, probedAt) > RecheckDistance * RecheckDistance)
        {
            var physics = host.FindModule<PhysicsWorld>();
            RaycastHit hit = default;
            probedHit = physics != null && physics.Raycast(p + new Vector3(0f, StandingReach, 0f), -Vec.Up, out hit, MaxDrop + StandingReach, GroundLayers, QueryTriggerInteraction.Ignore);
            probedFloor = probedHit ? hit.Point.Y : 0f;
            probedAt = p;
            probedFrame = frame;
        }
        if (!probedHit) { centre = default; return false; }
        float floor = probedFloor;
        float height = p.Y - floor;
        if (height <= StandingReach) { floor = MathF.Max(floor, p.Y); height = 0f; }
        // high up, the shadow spreads and pales, as a real one does
        float t = Math.Clamp(height / 6f, 0f, 1f);
        radius *= 1f + 0.4f * t;
        darkness *= 1f - 0.7f * t;
        centre = new Vector3(p.X, floor + Lift, p.Z);
        return darkness > 0.005f && radius > 0f;
    }

    /// <summary>How much of a shadow is left seen from <paramref name="distance"/>: whole to two thirds of <paramref name="reach"/>, none past it.</summary>
    public static float DistanceFade(float distance, float reach)
    {
        if (!(reach > 0f)) return 0f;
        return Math.Clamp((reach - distance) / (reach / 3f), 0f, 1f);
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Shadows, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).Shadows, this);
}

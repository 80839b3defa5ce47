using DorivIriver.Korvath;

namespace Content.Player;

/// <summary>
/// The player camera's settings assets. The remote configuration's camera variant picks one of
/// <see cref="Variants"/> by index: 0 frames the character closely, 1 from farther back.
/// </summary>
public static class PlayerCameraPresets
{
    public static readonly PlayerCameraSettings Near = Make("near", 1f);
    public static readonly PlayerCameraSettings Far = Make("far", 1.3f);

    public static IReadOnlyList<PlayerCameraSettings> Variants { get; } = new[] { Near, Far };

    /// <summary>A settings asset whose distances are scaled by <paramref name="scale"/>.</summary>
    public static PlayerCameraSettings Make(string name, float scale) => new()
    {
        Name = name,
        // Before the level: a wide, slow look at the character from the front-side.
        StartCamera = Record(9f * scale, 22f, look: 150f, pitch: 12f, smooth: 1.2f),
        // After the last road: pulled back and up.
        FinishCamera = Record(12f * scale, 35f, look: 0f, pitch: 25f, smooth: 1.5f),
        RoadPreset = new RoadCameraPreset
        {
            RunCameraRight = Record(7f * scale, 24f, look: 20f, pitch: 14f),
            RunCameraLeft = Record(7f * scale, 24f, look: -20f, pitch: 14f),
            ShootCameraRight = Record(8f * scale, 28f, look: 45f, pitch: 18f, smooth: 0.8f),
            ShootCameraLeft = Record(8f * scale, 28f, look: -45f, pitch: 18f, smooth: 0.8f),
        },
        DefencePreset = new DefenceCameraPreset
        {
            RunCameraRight = Record(7f * scale, 24f, look: 20f, pitch: 14f),
            RunCameraLeft = Record(7f * scale, 24f, look: -20f, pitch: 14f),
            // Aiming by hand: higher and farther, so the crosshair has the whole field.
            ShootCameraRight = Record(10f * scale, 32f, look: 60f, pitch: 22f, smooth: 0.7f),
            ShootCameraLeft = Record(10f * scale, 32f, look: -60f, pitch: 22f, smooth: 0.7f),
        },
        ArenaPreset = new ArenaCameraPreset
        {
            FireOffsetRight = new Vector3(1.2f, 0.3f, 0f),
            FireOffsetLeft = new Vector3(-1.2f, 0.3f, 0f),
            Default = Record(8f * scale, 26f, look: 0f, pitch: 16f),
            RunRight = Record(8f * scale, 24f, look: 15f, pitch: 14f),
            RunLeft = Record(8f * scale, 24f, look: -15f, pitch: 14f),
            ShootRight = Record(9f * scale, 28f, look: 8f, pitch: 18f, smooth: 0.8f),
            ShootLeft = Record(9f * scale, 28f, look: -8f, pitch: 18f, smooth: 0.8f),
        },
    };

    static CameraData Record(float distance, float angle, float look, float pitch, float smooth = 0.6f) => new()
    {
        Distance = distance,
        Angle = angle,
        LookHorizontalOffset = look,
        LocalVerticalAngleOffset = pitch,
        PositionSmoothTime = smooth,
        RotationSmoothSpeed = 3f,
        ExtrapolateTime = 0.5f,
        ExtrapolationFactor = new Vector3(1f, 1f, 0.5f),
        Offset = new Vector3(0f, 1f, 0f),
    };
}

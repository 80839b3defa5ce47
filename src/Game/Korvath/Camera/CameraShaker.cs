using Engine.Rendering;
using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>Shakes a camera by a <see cref="CameraShakeData"/>, no more often than its cooldown.</summary>
public class CameraShaker : Behaviour
{
    public Camera? Cam;
    float lastShakeTime;

    /// <summary>The player has not turned camera shake off.</summary>
    public static bool ShakeAllowed => !PlayerSettings.HasInstance || PlayerSettings.Instance.CameraShake;

    protected override void Awake()
    {
        if (!Cam.Exists()) Cam = GetComponent<Camera>();
    }

    /// <summary>Starts the shake unless the last one began less than its cooldown ago. True when it began.</summary>
    public bool Shake(CameraShakeData data)
    {
        if (data == null || !ShakeAllowed) return false;
        float now = Time.GameTime;
        if (now - lastShakeTime < data.Cooldown) return false;
        lastShakeTime = now;
        if (!Cam.Exists()) return false;
        // The last shake jumps to rest so the new one starts from the camera's true place.
        Tween.Kill(Cam, complete: true);
        var pos = data.PositionShake;
        if (pos != null && pos.Enabled)
            Tween.ShakePosition(Cam, pos.Duration, pos.Strength, pos.Vibrato, pos.Randomness, pos.FadeOut);
        var rot = data.RotationShake;
        if (rot != null && rot.Enabled)
            Tween.ShakeRotation(Cam, rot.Duration, rot.Strength, rot.Vibrato, rot.Randomness, rot.FadeOut);
        return true;
    }
}

/*
 * Triggers the same fixed shake on Shaker about once a second, starting at game time 1 s.
 */
using DorivIriver.Korvath;

namespace Content.Showcase;

/// <summary>A light shake once a second, as a shot would give.</summary>
public sealed class ShakeEverySecond : Behaviour
{
    public CameraShaker? Shaker;
    readonly CameraShakeData data = new()
    {
        Cooldown = 0.5f,
        PositionShake = new CameraShakeData.ShakeClip { Duration = 0.35f, Strength = new Vector3(0.25f, 0.25f, 0f), Vibrato = 12 },
        RotationShake = new CameraShakeData.ShakeClip { Duration = 0.3f, Strength = new Vector3(1.2f, 1.2f, 0f), Vibrato = 10 },
    };
    float next = 1f;

    protected override void Update()
    {
        if (Shaker == null || Time.GameTime < next) return;
        // Counts from the current frame, so a long stall gives one shake, not a burst of missed
        // ones.
        next = Time.GameTime + 1f;
        Shaker.Shake(data);
    }
}

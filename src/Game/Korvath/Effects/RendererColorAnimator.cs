using Engine.Rendering;
using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>
/// Blinks a model toward a colour and back, as a hit does. Holds what every blink shares (the look, the cooldown, the
/// rest colours); the kinds differ only in what they tint.
/// </summary>
public abstract class RendererColorAnimator : Behaviour
{
    /// <summary>Only material slots with one of these shaders are tinted.</summary>
    public List<Shader> TargetShaders = new();
    public Color TargetColor = new(1f, 1f, 1f, 120f / 255f);
    public float MinCooldown = 0.1f;
    /// <summary>One half of a blink; a whole blink lasts twice this.</summary>
    public float Duration = 0.15f;
    public Ease Curve = Ease.InOutSine;

    float lastPlayTime;
    /// <summary>The rest colour of each thing tinted, in its list's order, as it was when the component was enabled.</summary>
    protected readonly List<Color> defaultColors = new();

    /// <summary>Starts one blink (toward the colour, then back).</summary>
    public abstract void Play();

    /// <summary>Ends any blink and puts the rest colours back.</summary>
    public abstract void Stop();

    protected override void OnDisable() => Stop();

    /// <summary>True, and the clock restarted, unless the last blink began less than <see cref="MinCooldown"/> ago.</summary>
    protected bool TakeCooldown()
    {
        float now = Time.GameTime;
        if (now < lastPlayTime + MinCooldown) return false;
        lastPlayTime = now;
        return true;
    }

    /// <summary>One blink of one colour toward <see cref="TargetColor"/> and back, killed and rewound by its target.</summary>
    protected void Blink(Func<Color> getter, Action<Color> setter, object target)
        => Tween.To(getter, setter, TargetColor, Duration)
            .SetEase(Curve)
            .SetLoops(2, LoopType.Yoyo)
            .SetTarget(target);

    /// <summary>Ends the blink of this target where it started.</summary>
    protected static void EndBlink(object target)
    {
        Tween.Rewind(target);
        Tween.Kill(target);
    }
}

/*
 * Maps normalised time to eased progress with one stateless formula per curve. Evaluate answers
 * both ends itself, and the switch handles the times in between. Results are not clamped, so
 * blends fed by back or elastic curves must accept progress below 0 or above 1.
 */
namespace Engine.Tweening;

/// <summary>Evaluates an <see cref="Ease"/> at a normalised time. Every curve gives exactly 0 at 0 and 1 at 1;
/// back and elastic overshoot in between.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackInOut = BackOvershoot * 1.525f;
    const float ElasticPeriod = 0.3f;
    const float ElasticInOutPeriod = 0.45f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are pinned because some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at 0, and OutExpo about 0.999 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Two parabolas meet at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Negative until t passes 1.70158 / 2.70158, about 0.63; at 0.5 it is about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
                {
                    // u runs from 0 to 2, and the second half shifts it to -1 to 0; at t = 0.5 the
                    // second formula gives 0.5 * (-1 + 2) = 0.5, so the halves join.
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((BackInOut + 1f) * u - BackInOut));
                    u -= 2f;
                    return 0.5f * (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f);
                }
            case Ease.InElastic:
                {
                    // A quarter-period shift puts the sine at -1 when u is 0, so the curve arrives
                    // at 1 as t nears 1.
                    const float s = ElasticPeriod / 4f;
                    float u = t - 1f;
                    return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / ElasticPeriod);
                }
            case Ease.OutElastic:
                {
                    const float s = ElasticPeriod / 4f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / ElasticPeriod) + 1f;
                }
            case Ease.InOutElastic:
                {
                    const float s = ElasticInOutPeriod / 4f;
                    // u runs from -1 to 1, and both branches give 0.5 at u = 0, which keeps the
                    // join smooth.
                    float u = t * 2f - 1f;
                    if (u < 0f) return -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / ElasticInOutPeriod);
                    return 0.5f * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / ElasticInOutPeriod) + 1f;
                }
            // A value outside the enum falls back to the OutQuad formula instead of throwing.
            default: return t * (2f - t);
        }
    }
}

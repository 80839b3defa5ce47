namespace DorivIriver.Core;

/// <summary>A designer value that is plain, uniform in a range, or drawn from a curve.</summary>
[Serializable]
public sealed class RandomizedValue
{
    /// <summary>Where the value comes from: the plain value, a uniform range, or the curve.</summary>
    public enum RandomType { None = 0, Range = 1, Curve = 2 }

    public RandomType type = RandomType.None;
    public float plainValue;
    public float minValue;
    public float maxValue;
    public ScaledCurve curve = new();

    public float GetRandomValue() => type switch
    {
        RandomType.Range => Rng.Range(minValue, maxValue),
        RandomType.Curve => curve.EvaluateNormalized(Rng.Value),
        _ => plainValue,
    };
}

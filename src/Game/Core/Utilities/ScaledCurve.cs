namespace DorivIriver.Core;

/// <summary>A curve whose input and output are scaled: input minValues.x … maxValues.x maps onto the curve, its 0 … 1 onto minValues.y … maxValues.y.</summary>
[Serializable]
public sealed class ScaledCurve
{
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector2 minValues = new(0f, 0f);
    public Vector2 maxValues = new(1f, 1f);

    public Vector2 MinValues { get => minValues; set => minValues = value; }
    public Vector2 MaxValues { get => maxValues; set => maxValues = value; }

    public float Evaluate(float scaledValue)
    {
        float t = Mathf.InverseLerp(minValues.X, maxValues.X, scaledValue);
        return EvaluateNormalized(t);
    }

    public float EvaluateNormalized(float normValue)
    {
        float c = Mathf.Clamp01(curve.Evaluate(normValue));
        return minValues.Y + (maxValues.Y - minValues.Y) * c;
    }
}

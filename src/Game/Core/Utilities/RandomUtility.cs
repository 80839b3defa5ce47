namespace DorivIriver.Core;

public static class RandomUtility
{
    /// <summary>A uniformly random point inside the unit disc, on the ground plane.</summary>
    public static Vector3 InsideCircleXZ
    {
        get
        {
            var p = Rng.InsideUnitCircle;
            return new Vector3(p.X, 0f, p.Y);
        }
    }
}

/// <summary>A designer value that is plain, uniform in a range, or drawn from a curve.</summary>
[Serializable]
public sealed class RandomizedValue
{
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

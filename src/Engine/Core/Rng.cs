namespace Engine;

/// <summary>Seeded randomness of the current host.</summary>
public static class Rng
{
    static Random R => EngineHost.Require().Random;

    /// <summary>Uniform in 0 … 1, both ends possible.</summary>
    public static float Value => (float)(R.Next(0, 16777217) / 16777216.0);
    /// <summary>Uniform in min … max, both ends possible.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
    /// <summary>Uniform integer in min … max − 1 (max exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static Quaternion Rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

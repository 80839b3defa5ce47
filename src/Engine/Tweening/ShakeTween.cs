namespace Engine.Tweening;

/// <summary>
/// Shakes a transform's local position or local rotation through a chain of random offsets and back to rest.
/// The offset is applied on top of whatever else moves the transform meanwhile (a following camera keeps
/// following); left alone, the transform ends exactly where it started.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Transform Transform = null!;
    internal bool Rotation;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;

    Vector3[] keys = new Vector3[16];
    int keyCount;
    Vector3 applied;               // offset currently on the transform
    Vector3 basePosition, lastPosition;
    Quaternion baseRotation, lastRotation;

    protected override void Begin()
    {
        int swings = Math.Clamp(Vibrato, 1, 1000);
        keyCount = swings + 2;     // rest, the swings, rest
        if (keys.Length < keyCount) keys = new Vector3[Math.Max(keyCount, keys.Length * 2)];

        var strength = Vector3.Abs(Strength);
        var mask = new Vector3(strength.X > 0f ? 1f : 0f, strength.Y > 0f ? 1f : 0f, strength.Z > 0f ? 1f : 0f);
        keys[0] = Vector3.Zero;
        Vector3 dir = Masked(Rng.OnUnitSphere, mask, Vector3.Zero);
        for (int i = 0; i < swings; i++)
        {
            if (i > 0) dir = Masked(Deviate(-dir, Randomness), mask, -dir);
            float fade = FadeOut ? 1f - (float)i / swings : 1f;
            keys[i + 1] = dir * strength * fade;
        }
        keys[keyCount - 1] = Vector3.Zero;

        applied = Vector3.Zero;
        if (Rotation) { baseRotation = lastRotation = Transform.LocalRotation; }
        else { basePosition = lastPosition = Transform.LocalPosition; }
    }

    /// <summary>The direction turned by a random angle of up to <paramref name="degrees"/> about a random perpendicular axis.</summary>
    static Vector3 Deviate(Vector3 dir, float degrees)
    {
        if (!(degrees > 0f)) return dir;
        var axis = Vector3.Cross(dir, Rng.OnUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return dir;
        float angle = Rng.Range(-degrees, degrees);
        return Vector3.Transform(dir, Quat.AngleAxis(angle, Vector3.Normalize(axis)));
    }

    static Vector3 Masked(Vector3 dir, Vector3 mask, Vector3 fallback)
    {
        var m = dir * mask;
        float len = m.Length();
        if (len > 1e-4f) return m / len;
        if (fallback != Vector3.Zero) return fallback;
        // every random component fell on a still axis: swing along the first axis that may move
        return mask.X > 0f ? Vec.Right : mask.Y > 0f ? Vec.Up : mask.Z > 0f ? Vec.Forward : Vector3.Zero;
    }

    protected override void Apply(float eased, float raw)
    {
        // the shake keeps its own rhythm: the ease of the tween is not used
        Vector3 offset;
        if (raw >= 1f) offset = keys[keyCount - 1];
        else if (raw <= 0f) offset = keys[0];
        else
        {
            float f = raw * (keyCount - 1);
            int i = Math.Min((int)f, keyCount - 2);
            offset = Vector3.Lerp(keys[i], keys[i + 1], f - i);
        }

        if (Rotation)
        {
            var current = Transform.LocalRotation;
            if (current != lastRotation) baseRotation = current * Quaternion.Inverse(Quat.Euler(applied));
            Transform.LocalRotation = offset == Vector3.Zero ? baseRotation : baseRotation * Quat.Euler(offset);
            lastRotation = Transform.LocalRotation;
        }
        else
        {
            var current = Transform.LocalPosition;
            if (current != lastPosition) basePosition = current - applied;
            Transform.LocalPosition = basePosition + offset;
            lastPosition = Transform.LocalPosition;
        }
        applied = offset;
    }

    protected override void ClearValues() { Transform = null!; keyCount = 0; applied = Vector3.Zero; }
}

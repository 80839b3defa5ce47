namespace DorivIriver.Korvath;

/// <summary>Geometry of void zones: whether a target stands inside a zone's wedge.</summary>
public static class VoidZoneHelper
{
    /// <summary>Whether the target's horizontal direction from the zone lies within the wedge; the edge counts as inside.</summary>
    public static bool IsInsideZone(VoidZoneData zone, float angleOffset, Vector3 zonePosition, Vector3 targetPosition)
    {
        var d = targetPosition - zonePosition;
        float a = MathF.Atan2(d.Z, d.X) * 57.29578f;
        float c = Wrap360(zone.Angle + angleOffset);
        float delta = Wrap360(a - c);
        if (delta > 180f) delta -= 360f;
        return MathF.Abs(delta) <= zone.Size * 0.5f;
    }

    static float Wrap360(float x) => x - MathF.Floor(x / 360f) * 360f;
}

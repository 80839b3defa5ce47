namespace DorivIriver.Korvath;

/// <summary>The sweep of the boss's laser attack.</summary>
public class BossLaserSettings
{
    public string Name = "";
    public Template<LaserBeam>? LaserPrefab;
    public LaserData LaserData = new();
    /// <summary>Degrees per second toward the sweep start.</summary>
    public float PrepareRotateSpeed = 30f;
    /// <summary>Degrees per second during the sweep.</summary>
    public float RotateSpeed = 10f;
    /// <summary>Half-width of the sweep around the target direction, degrees.</summary>
    public float AngleFromTarget = 45f;

    public float expectedDuration => MathF.Abs(AngleFromTarget / PrepareRotateSpeed) + MathF.Abs(2f * AngleFromTarget / RotateSpeed);
}

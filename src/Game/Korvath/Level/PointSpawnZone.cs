namespace DorivIriver.Korvath;

/// <summary>Starts at the zone's own position, facing its own way.</summary>
public class PointSpawnZone : SpawnZone
{
    public override Vector3 GetSpawnPoint(out Quaternion rotation)
    {
        rotation = Transform.Rotation;
        return Transform.Position;
    }
}

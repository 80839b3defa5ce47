namespace DorivIriver.Korvath;

/// <summary>Where something starts and which way it faces.</summary>
public abstract class SpawnZone : Behaviour
{
    public abstract Vector3 GetSpawnPoint(out Quaternion rotation);
}

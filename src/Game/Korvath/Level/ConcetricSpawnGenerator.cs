/*
 * SpawnAll refills SpawnPositions by random trial. Each TryGetSpawnPlace call draws points around
 * this object, within MoveZone's radii, and keeps the first one far enough from those kept before.
 * After Attemps misses it gives up, so the list can end shorter than SpawnCount.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A designer tool: scatters non-overlapping places over an arena ring.</summary>
public class ConcetricSpawnGenerator : Behaviour
{
    public const int Attemps = 100;

    public int SpawnCount = 10;
    /// <summary>Free space between two items.</summary>
    public float MinDistanceBetween = 1f;
    /// <summary>Free space to the ring's inner and outer radius.</summary>
    public float MinDistanceFromBorders = 1f;
    public ArenaMoveZone? MoveZone;
    public float ItemRadius = 0.2f;
    public Color GizmoColor = Color.Green;
    public List<Vector3> SpawnPositions = new();

    public void SpawnAll()
    {
        SpawnPositions.Clear();
        if (MoveZone == null)
        {
            Log.Warning($"ConcetricSpawnGenerator '{Name}': no arena zone set, nothing generated.");
            return;
        }
        for (int i = 0; i < SpawnCount; i++) TryGetSpawnPlace();
    }

    bool TryGetSpawnPlace()
    {
        var zone = MoveZone!;
        // Item centres keep the border gap plus one item radius; with the defaults and a 5 to 10
        // zone, r runs from 6.2 to 8.8.
        float minR = zone.MinRaduis + MinDistanceFromBorders + ItemRadius;
        float maxR = zone.MaxRadius - MinDistanceFromBorders - ItemRadius;
        // Measured centre to centre, so both radii count: 1 + 2 * 0.2 = 1.4 by default.
        float spacing = MinDistanceBetween + 2f * ItemRadius;
        var centre = Transform.Position;
        for (int attempt = 0; attempt < Attemps; attempt++)
        {
            float r = Rng.Range(minR, maxR);
            var d = RandomUtility.InsideCircleXZ;
            // A near-zero vector gives no usable direction; the attempt is still spent.
            if (d.LengthSquared() < 1e-12f) continue;
            var candidate = centre + Vector3.Normalize(d) * r;
            bool free = true;
            foreach (var p in SpawnPositions)
                if (Vector3.Distance(p, candidate) < spacing) { free = false; break; }
            if (!free) continue;
            SpawnPositions.Add(candidate);
            return true;
        }
        return false;
    }
}

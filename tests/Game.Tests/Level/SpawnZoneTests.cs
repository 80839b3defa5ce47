/*
 * Builds a few scene objects in a headless host and calls the spawn components directly, without
 * running a frame: a point zone must report its own world pose, and the scatterer must fill a ring
 * without crowding it.
 */
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>Point spawn zones and the ring scatterer.</summary>
public class SpawnZoneTests
{
    [Fact]
    public void Point_zone_returns_its_own_world_position_and_rotation()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var obj = new SceneObject("spawn");
        obj.Transform.SetParent(parent.Transform, false);
        // The parent is shifted but not turned, so local (1, 2, 3) plus (10, 0, 0) gives the world
        // point (11, 2, 3).
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        var zone = obj.AddComponent<PointSpawnZone>();

        var position = zone.GetSpawnPoint(out var rotation);
        Assert.Equal(new Vector3(11, 2, 3), position);
        Assert.True(Quaternion.Dot(Quat.Euler(0, 90, 0), rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(5f, 10f, 10, 10)]   // room enough for all
    [InlineData(5f, 7.4f, 40, -1)]  // one circle of radius 6.2: room for about 27
    [InlineData(3f, 5.5f, 40, -1)]  // a thin ring fills up before forty
    public void Scatter_keeps_every_place_inside_the_ring_and_apart_and_stops_when_full(float min, float max, int count, int expected)
    {
        using var host = EngineHost.CreateHeadless();
        var ring = new SceneObject("ring").AddComponent<ArenaMoveZone>();
        ring.MinRaduis = min;
        ring.MaxRadius = max;
        var obj = new SceneObject("generator");
        obj.Transform.Position = new Vector3(100, 1, 0); // the generator's own position is the centre
        var generator = obj.AddComponent<ConcetricSpawnGenerator>();
        generator.MoveZone = ring;
        generator.SpawnCount = count;
        generator.SpawnPositions.Add(new Vector3(1, 1, 1)); // cleared first

        generator.SpawnAll();
        var places = generator.SpawnPositions;
        // A negative expectation leaves the exact count open: some places must fit, but fewer than
        // were asked for.
        if (expected >= 0) Assert.Equal(expected, places.Count);
        else Assert.InRange(places.Count, 1, count - 1);

        // Places keep 1.2 from both edges: a ring of 5 to 10 leaves radii 6.2 to 8.8, and 3 to 5.5
        // leaves only 4.2 to 4.3.
        float lower = min + 1f + 0.2f, upper = max - 1f - 0.2f;
        foreach (var p in places)
        {
            float r = new Vector2(p.X - 100, p.Z).Length();
            Assert.InRange(r, lower - 1e-3f, upper + 1e-3f);
            Assert.Equal(1f, p.Y);
        }
        // On the circle of radius 6.2 a gap of 1.4 spans about 0.226 radians, hence room for 27.
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(Vector3.Distance(places[i], places[j]) >= 1.4f - 1e-4f);
    }
}

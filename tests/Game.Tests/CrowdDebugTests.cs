/*
 * Releases twenty runners from a single point towards a player, on an open field or along a road,
 * and prints how they crowd. One test method does it all: it builds the navigation mesh, waits for
 * the first movement, samples overlap and reach for five seconds, then measures how much the crowd
 * still drifts. The figures are meant to be read from the console; none is asserted.
 */
using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

public class CrowdDebugTests
{
    [Theory]
    [InlineData(false, 8f)]
    [InlineData(false, 10f)]
    [InlineData(true, 10f)]
    [InlineData(true, 14f)]
    public void Dbg(bool road, float dist)
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        var b = new NavMeshBuilder();
        // Strips 7 wide and 4 long, each sharing its end corners with the next, from z = -10 to
        // 82.
        if (road) for (float z = -10f; z < 80; z += 4f) b.AddPolygon(new Vector3(-3.5f, 0, z), new Vector3(-3.5f, 0, z + 4f), new Vector3(3.5f, 0, z + 4f), new Vector3(3.5f, 0, z));
        else b.AddPolygon(new Vector3(-40, 0, -40), new Vector3(-40, 0, 40), new Vector3(40, 0, 40), new Vector3(40, 0, -40));
        host.GetModule<NavigationSystem>().Add(b.Build("m"));
        var player = TargetPlayer(Vector3.Zero, 1_000_000);
        var agent = player.SceneObject.AddComponent<NavAgent>(); agent.Radius = 0.4f; agent.Avoidance = NavAvoidance.ObstacleOnly;
        var from = new Vector3(0, 0, dist);
        var ms = new List<UnitMonster>();
        for (int i = 0; i < 20; i++) { var m = host.Templates.Get<UnitMonster>("combat/monsters/runner").Instantiate(from, Quaternion.Identity); m.Respawn(); ms.Add(m); }
        host.RunUntil(() => ms.Any(m => Vector3.Distance(m.Transform.Position, from) > 0.01f), 5f);
        // The sampling times below count from the first movement, not from the spawn.
        float released = Time.GameTime;
        float worst = 0, worstAt = 0; var reached = new bool[20];
        float D(UnitMonster m) => m.GetObserver<UnitMonsterChaseMovement>()!.DistanceToTarget;
        while (Time.GameTime < released + 5f)
        {
            host.Frame();
            if (road) player.Transform.Position += new Vector3(0, 0, 1.5f * Time.DeltaTime);
            // Latched, so a monster pushed back out still counts as having reached the player.
            for (int i = 0; i < 20; i++) reached[i] |= D(ms[i]) <= 3.5f;
            // The monsters start on the same spot, so the first second would swamp the worst
            // overlap.
            if (Time.GameTime < released + 1f) continue;
            for (int i = 0; i < 20; i++) for (int j = i + 1; j < 20; j++)
            {
                var p = ms[i].Transform.Position; var q = ms[j].Transform.Position;
                // Ground-plane overlap in units of 0.45: centres 0.9 apart give 0, 0.45 apart give
                // 1, coincident ones give 2.
                float o = (0.9f - new Vector2(p.X - q.X, p.Z - q.Z).Length()) / 0.45f;
                if (o > worst) { worst = o; worstAt = Time.GameTime - released; }
            }
        }
        var before = ms.Select(m => m.Transform.Position).ToArray();
        host.RunSeconds(1f);
        float moved = ms.Select((m, i) => Vector3.Distance(before[i], m.Transform.Position)).Max();
        host.RunSeconds(3f); var b2 = ms.Select(m => m.Transform.Position).ToArray(); host.RunSeconds(1f);
        float moved2 = ms.Select((m, i) => Vector3.Distance(b2[i], m.Transform.Position)).Max();
        Console.WriteLine($"DBG road {road} {dist}: moved-later {moved2 * 100:0.0} cm within-later {ms.Count(m => D(m) <= 3.5f)} reached {reached.Count(r => r)} within-now {ms.Count(m => D(m) <= 3.5f)} farthest {ms.Max(D):0.00} worst {worst:0.00} at {worstAt:0.00} moved-after {moved * 100:0.0} cm arrived {ms.Count(m => m.GetObserver<UnitMonsterChaseMovement>()!.ReachTarget)}");
    }
}

using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Monsters in a crowd: a rush of shipped runners spreads around the player instead of stacking, and then stands still.</summary>
public class CrowdTests
{
    const int Runners = 20;
    const float BodyRadius = 0.45f;

    sealed class Rush : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly UnitPlayer Player;
        public readonly List<UnitMonster> Monsters = new();

        public Rush(NavMesh mesh, Vector3 playerAt, Vector3 releaseAt)
        {
            CombatContent.Register(Host);
            Host.GetModule<NavigationSystem>().Add(mesh);
            Player = TargetPlayer(playerAt, health: 1_000_000);
            // as the shipped player: monsters keep clear of it, it goes its own way
            var agent = Player.SceneObject.AddComponent<NavAgent>();
            agent.Radius = 0.4f;
            agent.Avoidance = NavAvoidance.ObstacleOnly;
            var template = Host.Templates.Get<UnitMonster>("combat/monsters/runner");
            for (int i = 0; i < Runners; i++)
            {
                var m = template.Instantiate(releaseAt, Quaternion.Identity);
                m.Respawn();
                Monsters.Add(m);
            }
        }

        /// <summary>
        /// Runs until the runners set off: each greets the player with its respawn taunt first, standing where it was
        /// made. The game time they leave at.
        /// </summary>
        public float Release(Vector3 releaseAt)
        {
            Host.Until("the runners set off", () => Monsters.Any(m => Vector3.Distance(m.Transform.Position, releaseAt) > 0.01f), 5f);
            return Time.GameTime;
        }

        public float AttackDistance(UnitMonster m) => m.GetObserver<UnitMonsterMeleeAttacking>()!.AttackDistance;

        public float Distance(UnitMonster m) => m.GetObserver<UnitMonsterChaseMovement>()!.DistanceToTarget;

        /// <summary>The largest overlap of two monster bodies now, as a share of a body's radius.</summary>
        public float WorstOverlap()
        {
            float worst = 0f;
            for (int i = 0; i < Monsters.Count; i++)
                for (int j = i + 1; j < Monsters.Count; j++)
                {
                    var a = Monsters[i].Transform.Position; var b = Monsters[j].Transform.Position;
                    float d = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                    worst = MathF.Max(worst, (2f * BodyRadius - d) / BodyRadius);
                }
            return worst;
        }

        public void Dispose() => Host.Dispose();
    }

    static NavMesh Flat(float half)
    {
        var b = new NavMeshBuilder();
        b.AddPolygon(new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half));
        return b.Build("flat");
    }

    static NavMesh Road(float length, float width)
    {
        var b = new NavMeshBuilder();
        for (float z = -10f; z < length; z += 4f)
            b.AddPolygon(new Vector3(-width / 2, 0, z), new Vector3(-width / 2, 0, z + 4f), new Vector3(width / 2, 0, z + 4f), new Vector3(width / 2, 0, z));
        return b.Build("road");
    }

    [Fact]
    public void Twenty_runners_released_at_one_point_spread_around_a_standing_player_and_then_stand_still()
    {
        var from = new Vector3(0, 0, 7f);
        using var rush = new Rush(Flat(40f), Vector3.Zero, from);
        float released = rush.Release(from);
        float worst = 0f, worstAt = 0f;
        rush.Host.Until("every runner within its attack distance", () =>
        {
            if (Time.GameTime >= released + 1f)
            {
                float o = rush.WorstOverlap();
                if (o > worst) { worst = o; worstAt = Time.GameTime; }
            }
            bool every = true;
            for (int i = 0; i < Runners; i++) every &= rush.Distance(rush.Monsters[i]) <= rush.AttackDistance(rush.Monsters[i]);
            return every && Time.GameTime >= released + 1f;
        }, 5f, () => "farthest " + rush.Monsters.Max(rush.Distance).ToString("0.00"));

        // each on its own side: the runners stand all round the player, not queued on one point
        var sides = new HashSet<int>();
        foreach (var x in rush.Monsters)
        {
            var p = x.Transform.Position;
            sides.Add((int)MathF.Floor((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.Tau / 8f)) % 8);
        }
        Assert.True(sides.Count >= 6, $"the runners stand in {sides.Count} of 8 sectors around the player");

        // arrived, the crowd settles and then stands still: those that could not get in stand where the press holds them
        for (int f = 0; f < 180; f++)
        {
            rush.Host.Frame();
            worst = MathF.Max(worst, rush.WorstOverlap());
        }
        Assert.All(rush.Monsters, x => Assert.True(rush.Distance(x) <= rush.AttackDistance(x), $"a runner stands {rush.Distance(x):0.00} away once settled"));
        var before = rush.Monsters.Select(x => x.Transform.Position).ToArray();
        for (int f = 0; f < 60; f++)
        {
            rush.Host.Frame();
            worst = MathF.Max(worst, rush.WorstOverlap());
        }
        for (int i = 0; i < Runners; i++)
        {
            float moved = Vector3.Distance(before[i], rush.Monsters[i].Transform.Position);
            Assert.True(moved < 0.01f, $"runner {i} moved {moved * 100f:0.00} cm in a second after the crowd arrived");
        }
        Assert.True(worst <= 0.1f, $"two bodies overlapped by {worst:P0} of a radius at {worstAt:0.00} s");
    }

    [Fact]
    public void Twenty_runners_catch_a_player_walking_along_a_road_without_overlapping()
    {
        // the rush comes down the road at the player, who walks on toward it
        var from = new Vector3(0, 0, 14f);
        using var rush = new Rush(Road(80f, 7f), Vector3.Zero, from);
        float released = rush.Release(from);
        float worst = 0f, worstAt = 0f;
        var reached = new bool[Runners];
        rush.Host.Until("every runner come within its attack distance", () =>
        {
            rush.Player.Transform.Position += new Vector3(0, 0, 1.5f * Time.DeltaTime);
            if (Time.GameTime >= released + 1f)
            {
                float o = rush.WorstOverlap();
                if (o > worst) { worst = o; worstAt = Time.GameTime; }
            }
            for (int i = 0; i < Runners; i++) reached[i] |= rush.Distance(rush.Monsters[i]) <= rush.AttackDistance(rush.Monsters[i]);
            return reached.All(r => r) && Time.GameTime >= released + 1f;
        }, 5f, () => $"{reached.Count(r => !r)} did not");
        Assert.True(worst <= 0.1f, $"two bodies overlapped by {worst:P0} of a radius at {worstAt:0.00} s");
        // the road's edges hold the crowd
        Assert.All(rush.Monsters, x => Assert.True(MathF.Abs(x.Transform.Position.X) <= 3.5f + 0.05f, $"a runner left the road at {x.Transform.Position}"));
    }
}

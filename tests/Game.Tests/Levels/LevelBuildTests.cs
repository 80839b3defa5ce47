using Content.Levels;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Level scenes built from the shipped files: their stages, zones, floors and navigation, and a level played to its end.</summary>
public class LevelBuildTests
{
    sealed class Loaded : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly LevelFile File;
        public readonly RaidStagesPlayer Stages;

        public Loaded(string name, bool autoBegin = true, int startStage = 0)
        {
            // Both values are static and shared between tests, so each fixture sets them itself
            // before the load that is to use them.
            RaidSceneLogic.AutoBegin = autoBegin;
            SignalBus.CurrentStageIndex.Value = startStage;
            LevelStandIns.Register(Host);
            var levels = LevelScenes.Register(Host);
            // Single throws when the name is missing or registered twice, so a wrong level name
            // fails here and not in a later check.
            File = levels.Single(l => l.Name == name);
            Host.Scenes.LoadSceneNow(name);
            Stages = SignalBus.RaidScene.Value!.RaidStages!;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Reduces each file path to the name its scene is registered under, so a path ending in a file
    /// called Level01 gives "Level01".
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() => LevelFileTests.ShippedLevels().Select(f => new object[] { Path.GetFileNameWithoutExtension((string)f[0]) });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_builds_its_stages_in_order_with_their_zones(string name)
    {
        using var level = new Loaded(name, autoBegin: false);
        // One frame runs first, so that warnings raised by the objects' first update are in the
        // log before it is searched.
        level.Host.Frame();
        Assert.DoesNotContain(level.Host.Log.Captured, l => l.Level >= LogLevel.Warning);

        var stages = level.Stages.Stages;
        Assert.Equal(level.File.Stages.Select(s => s.Name), stages.Select(s => s.Name));
        for (int i = 0; i < stages.Count; i++)
        {
            var file = level.File.Stages[i];
            var stage = stages[i];
            Assert.Equal(file.Kind switch { StageKind.Road => typeof(RoadRaidStage), StageKind.Defence => typeof(DefenceRaidStage), _ => typeof(ArenaRaidStage) }, stage.GetType());
            // Defence stages stand on a road zone too; only the arena has a ring.
            Assert.IsType(file.Kind == StageKind.Arena ? typeof(ArenaMoveZone) : typeof(RoadMoveZone), stage.MoveZone);
            Assert.NotNull(stage.StartSpawn);
            Assert.True(TriggerOf(stage.WakeUpZone!.Trigger!).IsTrigger);
            Assert.Equal(file.Checkpoint != null, stage.FinishCheckpoint != null);
            if (stage.FinishCheckpoint != null) Assert.True(TriggerOf(stage.FinishCheckpoint.Trigger!).IsTrigger);
            Assert.Equal(file.FinishGate != null, stage.FinishGate != null);
            Assert.Equal(file.Units.Select(u => u.Template + " (stand-in)"), stage.Units.Select(u => u.Name));
            for (int k = 0; k < file.Units.Count; k++)
                Assert.True(Vector3.Distance(file.Units[k].Position, stage.Units[k].Transform.Position) < 1e-3f);
            // Stage by stage, the start point lies in the stage's own move zone.
            var start = stage.StartSpawn!.GetSpawnPoint(out _);
            // A point inside the zone comes back from the clamp almost unchanged, so a larger
            // shift means that the player would start outside it.
            Assert.True(Vector3.Distance(start, stage.MoveZone!.ClampPosition(start)) < 0.1f, $"{stage.Name}: start {start} off its zone");
        }
        // Consecutive road stretches run on one path, so progress carries over from one to the next.
        var roads = stages.Select(s => s.MoveZone).OfType<RoadMoveZone>().ToList();
        // Tests for the same object, not for equal points: progress measured on one path means
        // nothing on a copy for another stretch. Defence stages are included, since they use road
        // zones.
        Assert.All(roads, r => Assert.Same(roads[0].Path, r.Path));
        // The cast also demands that the last stage is an arena.
        var arena = (ArenaMoveZone)stages[^1].MoveZone!;
        Assert.NotNull(arena.IncomingZone);

        // What the picture needs: ground, light, floors, walls and gates.
        Assert.Single(level.Host.FindObjectsOfType<GroundCollider>());
        Assert.Single(level.Host.FindObjectsOfType<Light>());
        var renderers = level.Host.FindObjectsOfType<MeshRenderer>();
        Assert.Contains(renderers, r => r.Name.StartsWith("Road ("));
        Assert.Contains(renderers, r => r.Name == "Wall");
        Assert.Contains(renderers, r => r.Name == "Running ring");
        Assert.NotNull(SignalBus.Player.Value);
    }

    /// <summary>
    /// Expects the collider on the informer's own object; one on a child would not be found.
    /// </summary>
    static Collider TriggerOf(TriggerInformer informer) => informer.SceneObject.GetComponent<Collider>()!;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_navigation_mesh_joins_every_stage_from_the_first_start_to_the_arena_centre(string name)
    {
        using var level = new Loaded(name, autoBegin: false);
        var nav = level.Host.GetModule<NavigationSystem>();
        Assert.Single(nav.Meshes);
        var from = level.Stages.Stages[0].StartSpawn!.GetSpawnPoint(out _);
        var arena = level.File.Stages.Last(s => s.Kind == StageKind.Arena).Arena!;
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(from, arena.Center, path));
        // A path may also end short of its goal, so the status and the last corner are checked
        // besides the return value.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], arena.Center) < 0.1f);
        // Every unit stands on the mesh, so monsters can chase from where they wake.
        foreach (var unit in level.Stages.Stages.SelectMany(s => s.Units))
            Assert.True(nav.SamplePosition(unit.Transform.Position, out _, 0.5f), $"{unit.Name} at {unit.Transform.Position} is off the mesh");
    }

    [Fact]
    public void A_gate_lowers_its_bar_when_it_opens_and_raises_it_when_it_closes()
    {
        using var level = new Loaded("Level01", autoBegin: false);
        level.Host.Frame();
        var gate = level.Stages.Stages[0].FinishGate!;
        var bar = gate.GetComponent<GateMotion>()!.Bar!;
        // The closed height is measured rather than assumed, so the test holds for a gate at any
        // ground level.
        float closed = bar.Position.Y;
        gate.Open();
        level.Host.RunSeconds(1f);
        Assert.True(bar.Position.Y < closed - 2f, $"open bar at {bar.Position.Y}");
        // Opens an open gate and closes it at once: the repeated call must not upset the motion,
        // and the bar must return to its measured height.
        gate.Open();
        gate.Close();
        level.Host.RunSeconds(1f);
        Assert.Equal(closed, bar.Position.Y, 3);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_level_is_played_to_a_win_by_walking_its_zones_and_clearing_each_stage(string name)
    {
        // The stand-in player walks the move zones by progress and has a real body in the physics world, so the
        // wake-up zones and checkpoints are reached through trigger contacts; W clears the awake stage.
        using var level = new Loaded(name, autoBegin: true);
        // Collects the result at each finish signal, so the final comparison with a single true
        // shows both that the level was won and that it ended once.
        var finishes = new List<bool>();
        SignalBus.LevelSceneFinish.AddListener(() => finishes.Add(SignalBus.LevelSucceed.Value));
        var stages = level.Stages.Stages;
        var player = SignalBus.Player.Value!;
        var arena = (ArenaMoveZone)stages[^1].MoveZone!;
        Vector3 beforeJoin = default, afterJoin = default;
        bool joined = false;
        // A condition with a side effect: each poll also records the player's position until the
        // arena reports the transfer, so the last position before it and the first one after are
        // both kept.
        bool Awake()
        {
            // Where the player stood just before it joined the ring, and just after.
            if (!joined && arena.HasTransfered) { joined = true; afterJoin = player.Transform.Position; }
            else if (!joined) beforeJoin = player.Transform.Position;
            return level.Stages.CurrentStage!.IsAwake;
        }
        for (int i = 0; i < stages.Count; i++)
        {
            level.Host.Until($"{stages[i].Name} awake", Awake, 40f);
            Assert.Equal(i, level.Stages.CurrentStageIndex);
            level.Host.ScriptedInput.TapKey(Key.W);
            // The index moves on only when there is a next stage, so the last stage is recognised
            // by the finish signal instead.
            level.Host.Until($"{stages[i].Name} finished", () => finishes.Count > 0 || level.Stages.CurrentStageIndex > i, 40f);
            Assert.True(stages[i].IsFinish);
            Assert.False(stages[i].IsActive);
            if (stages[i].FinishGate is { } gate) Assert.False(gate.IsOpenned); // closed behind the player
        }
        Assert.Equal(new[] { true }, finishes);
        // Guards the distance check below: without a transfer afterJoin would still be the zero
        // vector.
        Assert.True(joined);
        // The arena is placed so that joining the ring sets the player down near where it arrived.
        Assert.True(Vector3.Distance(beforeJoin, afterJoin) < 5.5f, $"joined the ring from {beforeJoin} to {afterJoin}");
        // Measured on the ground plane only, because the arena may be raised; the height is
        // compared separately.
        float r = Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z), new Vector2(arena.Transform.Position.X, arena.Transform.Position.Z));
        Assert.InRange(r, arena.MinRaduis, arena.MaxRadius);
        // on the arena's own floor, raised or not
        Assert.True(MathF.Abs(player.Transform.Position.Y - arena.Transform.Position.Y) < 0.3f, $"the player runs the ring at height {player.Transform.Position.Y}, the floor is at {arena.Transform.Position.Y}");
        Assert.NotNull(arena.Ground);
    }

    [Fact]
    public void A_retry_at_the_arena_starts_on_the_road_into_it_with_the_stages_before_passed()
    {
        // Level02: two roads, then the arena
        using var level = new Loaded("Level02", autoBegin: true, startStage: 2);
        // The index counts from zero, so start stage 2 is the third stage, the arena.
        level.Host.Frame();
        var stages = level.Stages.Stages;
        Assert.Equal(2, level.Stages.CurrentStageIndex);
        // Units of passed stages are hidden, so they can neither fight nor hold up the retry.
        Assert.All(stages[0].Units.Concat(stages[1].Units), u => Assert.False(u.SceneObject.ActiveSelf));
        var player = SignalBus.Player.Value!;
        level.Host.Until("the third stage awake", () => stages[2].IsAwake, 10f);
        level.Host.ScriptedInput.TapKey(Key.W);
        level.Host.Until("the third stage finished", () => stages[2].IsFinish, 5f);
        Assert.True(SignalBus.LevelSucceed.Value);
        Assert.True(player.IsAlive);
    }

    /// <summary>The height of the road's surface straight under a point, from its triangles; null off the road.</summary>
    static float? RoadHeightUnder(List<MeshRenderer> roads, Vector3 p)
    {
        // Takes the first triangle that covers the point on the ground plane, not the highest one,
        // in the order of the list.
        foreach (var r in roads)
        {
            var v = r.Mesh!.Vertices;
            var t = r.Mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // Mesh vertices are local to the renderer, so they are moved into world space,
                // where the point is given.
                var a = r.Transform.TransformPoint(v[t[i]]);
                var b = r.Transform.TransformPoint(v[t[i + 1]]);
                var c = r.Transform.TransformPoint(v[t[i + 2]]);
                // Twice the triangle's signed area seen from above. It is near zero for upright or
                // collapsed triangles, which have no single height under a point and would cause a
                // division by almost zero.
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(d) < 1e-9f) continue;
                // Barycentric weights on X and Z. With corners (0, 0), (4, 0), (0, 4) at heights
                // 1, 2, 3 and the point (1, 1), d is 16 and the weights are 0.5, 0.25 and 0.25,
                // giving height 1.75. A negative weight means the point lies outside; points on an
                // edge count as inside.
                float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
                float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
                float wc = 1f - wa - wb;
                if (wa >= 0f && wb >= 0f && wc >= 0f) return wa * a.Y + wb * b.Y + wc * c.Y;
            }
        }
        return null;
    }

    [Theory]
    [InlineData("Level05")]
    [InlineData("Level07")]
    public void Every_pickups_ring_lies_clear_above_the_road_under_it(string level)
    {
        using var host = EngineHost.CreateHeadless();
        // Set before the load, so the stages do not begin while the scene is only being measured.
        RaidSceneLogic.AutoBegin = false;
        Content.GameBoot.Register(host);
        host.Scenes.LoadSceneNow(level);
        var roads = host.FindObjectsOfType<MeshRenderer>().Where(r => r.Name.StartsWith("Road (")).ToList();
        var all = new List<MeshRenderer>();
        // Includes inactive objects, so that rings of pickups not yet shown are checked as well.
        host.CollectObjectsOfType(all, includeInactive: true);
        var rings = all.Where(r => r.Name == "Ring").ToList();
        Assert.NotEmpty(rings);
        int onRoad = 0;
        foreach (var ring in rings)
        {
            var at = ring.Transform.Position;
            float? top = RoadHeightUnder(roads, at);
            // A ring beside the road has no surface to compare with and is skipped; the count
            // below makes sure that not all of them were.
            if (top == null) continue;
            onRoad++;
            // Rings need a small gap, as one lying in the road's surface would flicker or vanish
            // into it.
            Assert.True(at.Y >= top.Value + 0.02f, $"{level}: a ring at {at} is within 2 cm of the road under it (at {top})");
        }
        Assert.True(onRoad > 0, $"{level}: no ring lies over a road");
    }

    [Fact]
    public void Registered_after_the_boot_the_level_files_take_the_place_of_the_placeholder_levels()
    {
        using var host = EngineHost.CreateHeadless();
        RaidSceneLogic.AutoBegin = false;
        Content.GameBoot.Register(host);
        // the stand-ins (a player that walks by itself) take the place of the real templates here
        LevelStandIns.Register(host);
        // Must follow the boot: the later registration under the same scene name is the one that
        // loads.
        LevelScenes.Register(host);
        host.Scenes.LoadSceneNow("Level04");
        host.Frame();
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        Assert.Equal(new[] { typeof(RoadRaidStage), typeof(DefenceRaidStage), typeof(ArenaRaidStage) }, stages.Select(s => s.GetType()));
        // The placeholder level's input object would still be in the scene if the boot's own
        // version had been loaded.
        Assert.Empty(host.FindObjectsOfType<Content.PlaceholderLevelInput>());
    }

    [Fact]
    public void Through_the_game_states_the_first_level_is_won_stage_by_stage_and_the_second_one_loads()
    {
        using var host = EngineHost.CreateHeadless();
        Content.GameBoot.Register(host);
        // the stand-ins (a player that walks by itself) take the place of the real templates here
        LevelStandIns.Register(host);
        LevelScenes.Register(host);
        host.Scenes.LoadSceneNow(Content.GameBoot.StartScene);
        var machine = host.FindObjectsOfType<DorivIriver.Core.AppStateMachine>().Single();
        var finishes = new List<bool>();
        SignalBus.LevelSceneFinish.AddListener(() => finishes.Add(SignalBus.LevelSucceed.Value));

        host.Until("the level-start screen", () => machine.CurrentState is DorivIriver.Korvath.States.LevelStartState, 5f);
        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        // The start screen waits for this request; without it no stage would wake and the loop
        // would time out.
        SignalBus.PlayerReadyRequest.Raise();
        var sequencer = SignalBus.RaidScene.Value!.RaidStages!;
        for (int i = 0; i < sequencer.Stages.Count; i++)
        {
            host.Until($"{sequencer.Stages[i].Name} awake", () => sequencer.Stages[i].IsAwake, 40f);
            host.ScriptedInput.TapKey(Key.W);
            host.Until($"{sequencer.Stages[i].Name} finished", () => sequencer.Stages[i].IsFinish, 40f);
            // Between stages the player waits for the continue button.
            Assert.False(SignalBus.AllowPlayerInput.Value);
            // Not raised after the last stage, where the finish screen has to appear first; its
            // own request follows below.
            if (i + 1 < sequencer.Stages.Count) SignalBus.PlayerReadyRequest.Raise();
        }
        Assert.Equal(new[] { true }, finishes);
        host.Until("the level-finish screen", () => machine.CurrentState is DorivIriver.Korvath.States.LevelFinishState, 10f);
        // The same signal now leaves the finish screen and brings up the next level.
        SignalBus.PlayerReadyRequest.Raise();
        host.Until("the next level's start screen", () => machine.CurrentState is DorivIriver.Korvath.States.LevelStartState, 5f);
        Assert.Equal("Level02", host.Scenes.ActiveScene.Name);
        // The first level's mesh must be gone after the change of scene, or paths could run over
        // ground that no longer exists.
        Assert.Single(host.GetModule<NavigationSystem>().Meshes);
    }
}

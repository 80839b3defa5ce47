/*
 * Builds the game's own levels in a headless host and compares the result with the level files it
 * came from. Booted registers the whole game; a test then either loads a listed level as a scene
 * and reads the outcome from the static SignalBus, or parses an edited LevelJson level and hands
 * it to LevelBuilder with its computed layout. The static state outlives a test, so Booted sets
 * part of it first, and SignalBus has to be read after the load. The finish gate test needs no
 * host, since it works on the level file and its LevelLayout alone.
 */
using System.Text.Json.Nodes;
using Content;
using Content.Levels;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;

namespace Game.Tests;

/// <summary>The shipped levels with the real templates: each builds, ends at a boss, and the list climbs in difficulty.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Only a label here: the tests that pass it to Parse hand over the text themselves, so no file
    /// of this name is opened.
    /// </summary>
    const string FileName = "levels/Tuned.json";

    /// <summary>
    /// Keeps the order of the level list, not of the folder, because the climb test compares each
    /// level with those before it. The scene name doubles as the file name.
    /// </summary>
    static List<LevelFile> ListedLevels()
        => LevelListLoader.Load(GameBoot.LevelListPath).Levels
            .Select(l => LevelFileReader.Load(Path.Combine(LevelScenes.LevelsDirectory, l.SceneName + ".json"))).ToList();

    /// <summary>A host with everything the game registers at boot, the real level scenes among them.</summary>
    static EngineHost Booted()
    {
        // Both values are static, so whatever an earlier test left would carry into this host.
        // They are set before registration so that the new host starts from the first stage, with
        // AutoBegin off.
        RaidSceneLogic.AutoBegin = false;
        SignalBus.CurrentStageIndex.Value = 0;
        var host = EngineHost.CreateHeadless();
        GameBoot.Register(host);
        return host;
    }

    /// <summary>
    /// Single throws when a stage has no boss or more than one, so calling this is already a check.
    /// </summary>
    static UnitBoss BossOf(RaidStage arena) => arena.Units.OfType<UnitBoss>().Single();

    /// <summary>
    /// Adds up the parts instead of asking the boss for its health: the boss takes its total from
    /// them only when it starts, and the climb test loads scenes without running a frame.
    /// </summary>
    static int PartHealth(UnitBoss boss) => boss.SceneObject.GetComponentsInChildren<FireableBossPart>(true).Sum(p => p.MaxHealth);

    /// <summary>
    /// MemberData looks the name up on the test class itself, so the list kept in LevelBuildTests
    /// is passed on from here.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() => LevelBuildTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_builds_with_the_real_templates_its_pickups_and_parkour_on_the_floor(string name)
    {
        using var host = Booted();
        // The scene is loaded and run for one frame before the log is read, so a warning raised by
        // that first frame fails the test as well as one raised while building.
        host.Scenes.LoadSceneNow(name);
        host.Frame();
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);

        var file = ListedLevels().Single(l => l.Name == name);
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        // With exactMatch off a subclass of UnitPlayer is accepted, while the last stage below
        // must be exactly an ArenaRaidStage.
        Assert.IsType<UnitPlayer>(SignalBus.Player.Value, exactMatch: false);
        Assert.IsType<ArenaRaidStage>(stages[^1]);
        Assert.NotNull(BossOf(stages[^1]));

        var nav = host.GetModule<NavigationSystem>();
        // Built stages and file stages are paired by index, which holds as long as the builder
        // makes one stage for each entry and keeps their order.
        for (int i = 0; i < stages.Count; i++)
        {
            var pickups = stages[i].SceneObject.GetComponentsInChildren<PickupGroup>(true);
            var zones = stages[i].SceneObject.GetComponentsInChildren<ParkourZone>(true);
            Assert.Equal(file.Stages[i].Pickups.Count, pickups.Length);
            Assert.Equal(file.Stages[i].Parkour.Count, zones.Length);
            // Within reach: every pickup and zone stands on a floor the player runs on.
            foreach (var thing in pickups.Select(p => p.Transform).Concat(zones.Select(z => z.Transform)))
                Assert.True(nav.SamplePosition(thing.Position, out _, 0.5f), $"{name} {stages[i].Name}: {thing.Name} at {thing.Position} is off the floor");
        }
    }

    [Fact]
    public void The_levels_climb_from_one_road_of_runners_to_bosses_that_grow_tougher_in_turn()
    {
        var levels = ListedLevels();
        Assert.True(levels.Count >= 8, $"only {levels.Count} levels");

        // The first teaches running and the automatic gun: one road of runners, then the boss.
        Assert.Equal(new[] { StageKind.Road, StageKind.Arena }, levels[0].Stages.Select(s => s.Kind));
        Assert.All(levels[0].Stages[0].Units, u => Assert.Equal("monsters/grunt", u.Template));

        // Each thing is met no sooner than the one before: gunners, a stand by hand, turrets, parkour, sweepers.
        int FirstLevel(Func<StageFile, bool> has) => levels.FindIndex(l => l.Stages.Any(has));
        // Compares the whole template name, so a variant under another name does not count as a
        // first meeting.
        bool Names(StageFile s, string t) => s.Units.Any(u => u.Template == t);
        // The order of this array is the expected order of meeting. A new kind of thing belongs at
        // the place where the levels should introduce it.
        var firsts = new[]
        {
            FirstLevel(s => Names(s, "monsters/shooter")),
            FirstLevel(s => s.Kind == StageKind.Defence),
            FirstLevel(s => Names(s, "turrets/turret")),
            FirstLevel(s => s.Parkour.Count > 0),
            FirstLevel(s => Names(s, "monsters/sweeper")),
        };
        // FindIndex gives -1 for a thing no level has and 0 for one already in the first level, so
        // a single test for more than zero rules out both.
        Assert.All(firsts, f => Assert.True(f > 0, "something is never met, or met in the first level"));
        // Equal neighbours are allowed, since sorting leaves them in place: 1, 2, 2, 4, 5 passes,
        // while 1, 3, 2, 4, 5 fails because the third thing comes before the second.
        Assert.Equal(firsts.OrderBy(f => f), firsts);
        Assert.Contains(levels, l => l.Stages.Any(s => s.Pickups.Count > 0));

        // Built, each boss is tougher than the same boss a level before, with no fewer attacks; bosses take turns.
        using var host = Booted();
        // Holds the latest figures for each boss template, not for the previous level. With bosses
        // in the order A, B, A, the third level is measured against the first.
        var last = new Dictionary<string, (int health, int phases)>();
        string? previous = null;
        foreach (var level in levels)
        {
            // One host serves the whole loop, so the stages are read from SignalBus again after
            // each load; the ones read before belong to the previous level.
            host.Scenes.LoadSceneNow(level.Name);
            var arena = SignalBus.RaidScene.Value!.RaidStages!.Stages[^1];
            var boss = BossOf(arena);
            // Read from the file, as the name is the key that links two appearances of a boss. It
            // relies on the arena naming just one template under "bosses/".
            string template = level.Stages[^1].Units.Single(u => u.Template.StartsWith("bosses/")).Template;
            Assert.NotEqual(previous, template);
            previous = template;
            int health = PartHealth(boss);
            int phases = boss.SceneObject.GetComponent<UnitPhaseAttacker>()!.AttackPhases.Count;
            // A boss met for the first time has nothing to be compared with. Later, health must
            // rise strictly while attacks may stay level: 300 after 300 health fails, 3 after 3
            // attacks passes.
            if (last.TryGetValue(template, out var before))
            {
                Assert.True(health > before.health, $"{level.Name}: {template} has {health} health, no more than {before.health} a level before");
                Assert.True(phases >= before.phases, $"{level.Name}: {template} has {phases} attacks, fewer than {before.phases}");
            }
            // Stored after the comparison; stored earlier, a boss would be measured against
            // itself.
            last[template] = (health, phases);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_monster_of_a_road_waits_before_its_finish_gate_where_the_player_can_reach_it(string name)
    {
        // The gate opens only when the stage is cleared: a monster past it could never be reached.
        var level = ListedLevels().Single(l => l.Name == name);
        var layout = LevelLayout.Compute(level);
        foreach (var stage in level.Stages.Where(s => s.Kind == StageKind.Road && s.FinishGate != null))
        {
            var section = layout.SectionOf(stage)!;
            // Turns the gate's place, a share from 0 to 1, into a distance on the same scale as
            // the monsters' below, which is why both have StartDistance taken off in the message.
            float gate = section.DistanceAt(stage.FinishGate!.At);
            foreach (var unit in stage.Units)
            {
                // Finds the centre line sample closest to the monster, so one standing to the side
                // of the road is judged by how far along it is.
                int nearest = Enumerable.Range(0, section.Centre.Length).MinBy(i => Vector3.DistanceSquared(section.Centre[i], unit.Position));
                // Samples are taken as evenly spaced, with one gap fewer than there are samples.
                // For 21 samples on a section 40 long, sample 15 lies 40 * 15 / 20 = 30 past the
                // section's start.
                float along = section.StartDistance + section.Length * nearest / (section.Centre.Length - 1);
                // Leaves a margin of one unit: with the gate at 36, a monster at 35 already fails.
                Assert.True(along < gate - 1f, $"{name} {unit.Field} ({unit.Template}) stands {along - section.StartDistance:0.0} along \"{stage.Name}\", the gate {gate - section.StartDistance:0.0}");
            }
        }
    }

    /// <summary>
    /// Puts the boss and its tuning on the second stage, the arena. A JSON node can have only one
    /// parent, so each call needs a tuning object of its own.
    /// </summary>
    static JsonObject TunedLevel(string boss, JsonObject tuning)
    {
        var json = LevelJson.Valid();
        var arena = (JsonObject)json["stages"]![1]!;
        arena["units"]![0]!["template"] = boss;
        arena["boss"] = tuning;
        return json;
    }

    [Fact]
    public void A_boss_tuning_scales_the_parts_health_and_sets_the_order_of_attacks_and_the_pause()
    {
        using var host = Booted();
        var plain = Content.Boss.BossTemplates.Horned.Instantiate();
        // Copied to a list at once, because the untuned boss is destroyed two lines further on and
        // a lazy query would read its parts after that.
        var plainParts = plain.SceneObject.GetComponentsInChildren<FireableBossPart>(true).Select(p => p.MaxHealth).ToList();
        var plainZones = plain.SceneObject.GetComponentsInChildren<BossVoidZonePhase>(true).ToList();
        EngineObject.DestroyImmediate(plain.SceneObject);

        var tuning = new JsonObject { ["healthScale"] = 1.5, ["phases"] = new JsonArray("zones", "laser", "zones", "artillery", "zones"), ["maxAttackDelay"] = 1.2 };
        var level = LevelFileReader.Parse(TunedLevel("bosses/horned", tuning).ToJsonString(), FileName);
        var built = LevelBuilder.Build(level, LevelLayout.Compute(level), host);
        var boss = BossOf(built.Stages.Stages[^1]);

        var parts = boss.SceneObject.GetComponentsInChildren<FireableBossPart>(true).ToList();
        // MathF.Round takes halves to the even number, so the expected value must be rounded in
        // the same way: a part of 25 gives 37.5 and becomes 38, one of 27 gives 40.5 and becomes
        // 40.
        Assert.Equal(plainParts.Select(h => (int)MathF.Round(h * 1.5f)), parts.Select(p => p.MaxHealth));
        Assert.All(parts, p => Assert.Equal(p.MaxHealth, p.CurrentHealth.Value));

        var attacker = boss.SceneObject.GetComponent<UnitPhaseAttacker>()!;
        var phases = attacker.AttackPhases;
        Assert.Equal(new[] { typeof(BossVoidZonePhase), typeof(BossLaserPhase), typeof(BossVoidZonePhase), typeof(BossBombardirPhase), typeof(BossVoidZonePhase) },
            phases.Select(p => p.GetType()));
        // Repeated zone phases take the boss's zone sets in turn.
        var zoneSets = phases.OfType<BossVoidZonePhase>().Select(p => p.Settings!.Name).ToList();
        Assert.Equal(2, plainZones.Count);
        // The boss has two zone sets and the tuning asks for three zone phases, so the third has
        // to come round to the first set again. The next check makes sure the two sets really
        // differ.
        Assert.Equal(new[] { zoneSets[0], zoneSets[1], zoneSets[0] }, zoneSets);
        Assert.NotEqual(zoneSets[0], zoneSets[1]);
        Assert.Equal(1.2f, attacker.MaxAttackDelay);
        // The tuning sets only the longest pause, so the shortest must still not exceed it.
        Assert.True(attacker.MinAttackDelay <= attacker.MaxAttackDelay);

        // The boss's health is its parts' once it starts.
        host.Frame();
        Assert.Equal(parts.Sum(p => p.MaxHealth), boss.GetObserver<UnitHealth>()!.MaxHealth);
    }

    [Fact]
    public void Pickups_and_parkour_placed_along_the_road_stand_on_it_turned_along_it()
    {
        using var host = Booted();
        var json = LevelJson.Valid();
        json["stages"]![1]!["units"]![0]!["template"] = "bosses/titan";
        var road = (JsonObject)json["stages"]![0]!;
        road["pickups"] = new JsonArray(
            new JsonObject { ["template"] = "pickups/health", ["at"] = 0.5, ["offset"] = 2 },
            new JsonObject { ["template"] = "pickups/ammo", ["position"] = LevelJson.Point(1, 0, -30) });
        road["parkour"] = new JsonArray(new JsonObject { ["trick"] = "slide", ["at"] = 0.3 });
        var level = LevelFileReader.Parse(json.ToJsonString(), FileName);
        var layout = LevelLayout.Compute(level);
        var built = LevelBuilder.Build(level, layout, host);
        var stage = built.Stages.Stages[0];
        var section = layout.SectionOf(level.Stages[0])!;

        var pickups = stage.SceneObject.GetComponentsInChildren<PickupGroup>(true);
        Assert.Equal(2, pickups.Length);
        float d = section.DistanceAt(0.5f);
        // The offset is measured sideways from the road's direction at that point, so 2 moves the
        // pickup two units along this vector. The second pickup gives a position and must stand
        // exactly there.
        var right = LevelLayout.Side(section.Path.Curve.TangentAt(d));
        Assert.True(Vector3.Distance(section.Path.Curve.PointAt(d) + right * 2f, pickups[0].Transform.Position) < 1e-3f, $"health at {pickups[0].Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(1, 0, -30), pickups[1].Transform.Position) < 1e-3f);

        var zone = stage.SceneObject.GetComponentsInChildren<ParkourZone>(true).Single();
        Assert.Equal(ParkourTrick.Slide, zone.Trick);
        float dz = section.DistanceAt(0.3f);
        Assert.True(Vector3.Distance(section.Path.Curve.PointAt(dz), zone.Transform.Position) < 1e-3f);
        // Turns the zone's local Z axis into the world to see where it faces. The road's slope is
        // dropped before comparing, and a dot product over 0.999 allows a deviation of about 2.5
        // degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, zone.Transform.Rotation);
        var along = section.Path.Curve.TangentAt(dz);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(along.X, 0, along.Z))) > 0.999f, $"zone faces {forward}, road runs {along}");
    }

    [Fact]
    public void The_horde_is_forty_runners_at_half_health_within_chasing_reach_of_its_wake_up_zone()
    {
        var level = ListedLevels().Single(l => l.Name == "Level09");
        // The horde is recognised by its size alone, so a second stage of 40 units, or a horde of
        // another size, makes Single throw.
        var horde = level.Stages.Single(s => s.Units.Count == 40);
        Assert.All(horde.Units, u => Assert.Equal("monsters/grunt", u.Template));
        // a runner out of its finder's reach as the stage wakes would stand for good
        var section = LevelLayout.Compute(level).SectionOf(horde)!;
        // Requires a wake-up zone placed along the road: one given by its centre has no At to
        // read.
        var wake = section.Path.Curve.PointAt(section.DistanceAt(horde.WakeUp.At!.Value));
        Assert.All(horde.Units, u => Assert.True(Vector3.Distance(u.Position, wake) < 39f, $"{u.Field} stands {Vector3.Distance(u.Position, wake):0.0} from the wake-up zone"));

        using var host = Booted();
        host.Scenes.LoadSceneNow(level.Name);
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        int Health(Unit u) => u.GetObserver<UnitHealth>()!.MaxHealth;
        // a runner of the first stage, at its template's health (units are built in the file's order)
        int full = Health(stages[0].Units[level.Stages[0].Units.ToList().FindIndex(u => u.Template == "monsters/grunt" && u.HealthScale == 1f)]);
        var built = stages[horde.Index].Units;
        Assert.Equal(40, built.Count);
        // Rounds as the builder is expected to, halves going to the even number: a full health of
        // 25 gives 12.5 and so 12.
        Assert.All(built, u => Assert.Equal((int)MathF.Round(full * 0.5f), Health(u)));
    }
}

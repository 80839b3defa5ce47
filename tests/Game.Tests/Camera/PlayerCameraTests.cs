/*
 * Checks which camera record the player camera controller picks for each moment of a level, and
 * where it puts the look point. A test calls Setup with the stages it wants, moves the level on
 * with Begin, Wake and Clear, sets movement or fire, and runs a frame so the controller can
 * choose. Records are compared by reference with those in the settings, so equal values in another
 * record would not pass. xUnit makes a new instance for each test, so the fields start fresh.
 */
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;

namespace Game.Tests;

public sealed class PlayerCameraTests : IDisposable
{
    /// <summary>
    /// The Right variants differ from their plain partners only in the stage's IsRightLooking flag.
    /// </summary>
    public enum Kind { Road, RoadRight, Defence, DefenceRight, Arena }

    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the settings and
    /// anything Setup creates.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();
    readonly PlayerCameraSettings settings = PlayerCameraPresets.Make("test", 1f);
    readonly List<LevelFixtures.StageParts> stages = new();
    RaidStagesPlayer sequencer = null!;
    Transform scenePivot = null!;
    UnitPlayer player = null!;
    UnitPlayerMovement movement = null!;
    FakeAutoShooting shooting = null!;
    ThirdPersonOrbitCamera orbit = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds stages, raid scene, player and camera in that order. Nothing is activated yet: a test
    /// that skips Begin sees the level before its start.
    /// </summary>
    void Setup(params Kind[] kinds)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            // Roads lie end to end, 100 units each: stage 1 runs from z = 100 to 200. An arena's
            // centre sits 20 units into its slot, so at z = 120 for stage 1.
            MoveZone zone = k == Kind.Arena
                ? new SceneObject("ring").AddComponent<ArenaMoveZone>()
                : LevelFixtures.Road(new Vector3(0, 0, i * 100), new Vector3(0, 0, i * 100 + 100));
            if (k == Kind.Arena) zone.Transform.Position = new Vector3(0, 0, i * 100 + 20);
            var parts = k switch
            {
                Kind.Road or Kind.RoadRight => LevelFixtures.Stage<RoadRaidStage>(1, zone: zone, name: $"stage {i}"),
                Kind.Defence or Kind.DefenceRight => LevelFixtures.Stage<DefenceRaidStage>(1, zone: zone, name: $"stage {i}"),
                _ => LevelFixtures.Stage<ArenaRaidStage>(1, zone: zone, name: $"stage {i}"),
            };
            if (parts.Stage is RoadRaidStage road) road.IsRightLooking = k == Kind.RoadRight;
            if (parts.Stage is DefenceRaidStage defence) defence.IsRightLooking = k == Kind.DefenceRight;
            stages.Add(parts);
        }

        var scene = LevelFixtures.Dormant("raid scene");
        var raid = scene.AddComponent<RaidScene>();
        sequencer = scene.AddComponent<RaidStagesPlayer>();
        foreach (var s in stages) sequencer.Stages.Add(s.Stage);
        raid.RaidStages = sequencer;
        scenePivot = LevelFixtures.Child(scene, "look pivot").Transform;
        raid.CameraLookPivot = scenePivot;
        // Switched on only after the stages, the sequencer and the look pivot are connected.
        scene.SetActive(true);

        player = LevelFixtures.Player();
        player.SceneObject.AddComponent<UnitPlayerFollowTarget>();
        shooting = player.SceneObject.AddComponent<FakeAutoShooting>();
        movement = player.GetObserver<UnitPlayerMovement>()!;
        // Ten units along the first road, or ten short of the centre when stage 0 is an arena.
        movement.Teleport(new Vector3(0, 0, 10), Quaternion.Identity);

        var rig = new SceneObject("player camera");
        orbit = rig.AddComponent<ThirdPersonOrbitCamera>();
        var controller = rig.AddComponent<PlayerCameraController>();
        // The follow target and the look pivot are left unset here; the controller has to find
        // them from the player and the scene.
        controller.ThirdPersonCamera = orbit;
        controller.CameraSettings = settings;
    }

    void Begin(int index = 0)
    {
        sequencer.ActivateStage(index);
        player.Respawn();
    }

    /// <summary>
    /// Reports the player's body to the stage's wake trigger by hand, so a fight can start without
    /// walking there.
    /// </summary>
    void Wake(int index) => stages[index].WakeTrigger.Stay(LevelFixtures.BodyCollider(player));

    /// <summary>
    /// The stage must be awake before the kill. The final assertion makes a fixture that fails to
    /// finish its stage show up here, not as a wrong camera later.
    /// </summary>
    void Clear(int index)
    {
        Wake(index);
        LevelFixtures.Kill(stages[index].Monsters[0]);
        Assert.True(stages[index].Stage.IsFinish);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Before_the_level_begins_the_start_record_is_used_whatever_stage_the_attempt_starts_at(int attemptStage)
    {
        Setup(Kind.Road, Kind.Defence, Kind.Arena);
        // Only the attempt's index is set and Begin is not called; even index 2, an arena, must
        // not bring up that stage's records.
        SignalBus.CurrentStageIndex.Value = attemptStage;
        host.Frame();
        Assert.Same(settings.StartCamera, orbit.Data);
        // The camera was completed from the player and the scene.
        Assert.Same(player.SceneObject.GetComponent<UnitPlayerFollowTarget>(), orbit.FollowTarget);
        Assert.Same(scenePivot, orbit.LookData.LookPivot);
    }

    [Fact]
    public void After_the_last_road_stage_the_finish_record_is_used()
    {
        Setup(Kind.Road, Kind.Road);
        Begin(1);
        Clear(1);
        host.Frame();
        Assert.Same(settings.FinishCamera, orbit.Data);
    }

    [Fact]
    public void After_the_last_arena_the_arena_records_stay()
    {
        Setup(Kind.Road, Kind.Arena);
        Begin(1);
        Clear(1);
        host.Frame();
        // An arena at the end keeps its own default record, where a road at the end gives way to
        // the finish record.
        Assert.Same(settings.ArenaPreset.Default, orbit.Data);
    }

    [Theory]
    [InlineData(Kind.DefenceRight, "defence run right")]
    [InlineData(Kind.Defence, "defence run left")]
    [InlineData(Kind.RoadRight, "road run right")]
    [InlineData(Kind.Road, "road run left")]
    [InlineData(Kind.Arena, "road run right")] // an arena next: the current road's own choice
    public void Waiting_between_stages_frames_the_way_into_the_next_one(Kind next, string expected)
    {
        // The current road looks right, so the rows expecting a left record pass only if the
        // choice comes from the next stage.
        Setup(Kind.RoadRight, next);
        Begin();
        Clear(0);
        host.Frame();
        Assert.Same(Record(expected), orbit.Data);
        Assert.Equal(Vector3.Zero, orbit.LocalOffset);
    }

    /// <summary>
    /// Firing alone is not enough: with fire on, moving gives the run record and standing the shoot
    /// record. The side comes from the road's flag in either case.
    /// </summary>
    [Theory]
    [InlineData(Kind.Road, false, false, "road run left")]
    [InlineData(Kind.Road, true, true, "road run left")]
    [InlineData(Kind.Road, true, false, "road shoot left")]
    [InlineData(Kind.RoadRight, true, true, "road run right")]
    [InlineData(Kind.RoadRight, true, false, "road shoot right")]
    public void On_a_road_firing_while_standing_uses_the_shoot_record_and_otherwise_the_run_record(Kind kind, bool firing, bool moving, string expected)
    {
        Setup(kind);
        Begin();
        Wake(0);
        shooting.SetFiring(firing);
        if (moving) movement.Move(new Vector2(50, 0));
        host.Frame();
        Assert.Same(Record(expected), orbit.Data);
    }

    /// <summary>
    /// Fire is never switched on here. Unlike on a road, waking the stage is what changes the
    /// record.
    /// </summary>
    [Theory]
    [InlineData(Kind.Defence, false, "defence run left")]
    [InlineData(Kind.Defence, true, "defence shoot left")]
    [InlineData(Kind.DefenceRight, true, "defence shoot right")]
    public void In_defence_the_shoot_record_is_used_while_the_fight_goes_on(Kind kind, bool awake, string expected)
    {
        Setup(kind);
        Begin();
        if (awake) Wake(0);
        host.Frame();
        Assert.Same(Record(expected), orbit.Data);
    }

    [Fact]
    public void On_an_arena_the_records_follow_the_way_round_and_standing_fire_shifts_the_camera()
    {
        Setup(Kind.Arena);
        Begin();
        Wake(0);
        movement.Move(new Vector2(-50, 0));
        host.Frame();
        Assert.False(movement.MovingRight);
        // MovingRight has changed by the end of the first frame; the second gives the controller a
        // frame that begins with the new value.
        host.Frame();
        Assert.Same(settings.ArenaPreset.RunLeft, orbit.Data);

        movement.Stop();
        host.Frame();
        Assert.Same(settings.ArenaPreset.Default, orbit.Data);

        // The player stands still now, so the left side comes from the last direction moved.
        shooting.SetFiring(true);
        host.Frame();
        Assert.Same(settings.ArenaPreset.ShootLeft, orbit.Data);
        Assert.Equal(settings.ArenaPreset.FireOffsetLeft, orbit.LocalOffset);
        // The look point is the arena's centre.
        Assert.Equal(stages[0].Stage.MoveZone!.Transform.Position, scenePivot.Position);

        // Fire stays on. Moving must still win, and the offset from the standing shot has to be
        // cleared.
        movement.Move(new Vector2(50, 0));
        host.Frame();
        host.Frame();
        Assert.Same(settings.ArenaPreset.RunRight, orbit.Data);
        Assert.Equal(Vector3.Zero, orbit.LocalOffset);
    }

    [Fact]
    public void On_a_road_the_look_point_is_ten_units_ahead_along_the_flat_part_of_the_roads_forward()
    {
        Setup(Kind.Road);
        // A climbing road: the look point stays level with the player.
        var road = (RoadMoveZone)stages[0].Stage.MoveZone!;
        // Rises 10 over a flat run of 30 by 30. A unit forward along that line is about (0.69,
        // 0.23, 0.69), and its flat part is not stretched back to length 1, so the look point lies
        // about 9.7 units away, not a full 10.
        road.Path!.SetPointsThrough(new[] { Vector3.Zero, new Vector3(30, 10, 30) });
        Begin();
        movement.Teleport(road.GetPositionByProgress(0.4f), Quaternion.Identity);
        host.Frame();

        // Uses the progress the movement reports, not the 0.4 asked for, so the expectation
        // follows the place the player really has on the path.
        var f = road.GetForwardByProgress(movement.PathProgress);
        var expected = player.Transform.Position + 10f * new Vector3(f.X, 0f, f.Z);
        Assert.True(Vector3.Distance(expected, scenePivot.Position) < 1e-3f, $"look point {scenePivot.Position}, expected {expected}");
    }

    [Fact]
    public void Without_a_player_the_camera_is_left_alone()
    {
        Setup(Kind.Road);
        // The player's object stays in the scene; only the bus value is cleared, and before the
        // first frame, so the controller has had no chance to fill in a follow target.
        SignalBus.Player.Value = null;
        var before = orbit.Data;
        host.Frame();
        Assert.Same(before, orbit.Data);
        Assert.Null(orbit.FollowTarget);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry names that are turned into the
    /// settings' own records here. A misspelt name throws instead of matching nothing.
    /// </summary>
    CameraData Record(string name) => name switch
    {
        "road run left" => settings.RoadPreset.RunCameraLeft,
        "road run right" => settings.RoadPreset.RunCameraRight,
        "road shoot left" => settings.RoadPreset.ShootCameraLeft,
        "road shoot right" => settings.RoadPreset.ShootCameraRight,
        "defence run left" => settings.DefencePreset.RunCameraLeft,
        "defence run right" => settings.DefencePreset.RunCameraRight,
        "defence shoot left" => settings.DefencePreset.ShootCameraLeft,
        "defence shoot right" => settings.DefencePreset.ShootCameraRight,
        _ => throw new ArgumentException(name),
    };
}

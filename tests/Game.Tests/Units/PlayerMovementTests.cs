/*
 * Drives a templated player on a headless engine with scripted pointer input and checks how a drag
 * becomes a heading, a run, automatic fire or crosshair movement. Each test calls Setup first: it
 * builds a stage of the chosen kind, exchanges the two shooting components for recorders, then
 * places, respawns and optionally wakes the player. Down, DragTo and Up each send one pointer
 * event and run one frame, after which the tests read movement, auto, manual and parts. SignalBus
 * carries the current stage and the input permission between the test and the player's components.
 */
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;

namespace Game.Tests;

/// <summary>The player's automatic fire without a gun: it records starts and keeps the firing state a test sets.</summary>
public sealed class FakeAutoShooting : UnitPlayerGunShooting
{
    public int Starts;
    /// <summary>
    /// Changes the state without touching Starts, so a test can put the player in the firing state
    /// while the count still covers only calls to StartFiring.
    /// </summary>
    public void SetFiring(bool firing) => IsFiring = firing;
    public override void StartFiring() { Starts++; IsFiring = true; }
    /// <summary>
    /// The empty override keeps the base class's per-frame work from running, so no target search
    /// or gun logic in it can alter IsFiring between frames.
    /// </summary>
    protected override void Update() { }
}

/// <summary>The player's manual fire without a gun: it records starts and stops.</summary>
public sealed class FakeManualShooting : UnitPlayerManualGunShooting
{
    public int Starts, Stops;
    /// <summary>
    /// Unlike the automatic recorder, this one passes start and stop on to the base class, so the
    /// manual fire's own state changes still happen and only the counting is added.
    /// </summary>
    public override void StartFiring() { Starts++; base.StartFiring(); }
    public override void StopFiring() { Stops++; base.StopFiring(); }
}

public sealed class PlayerMovementTests : IDisposable
{
    public enum Kind { Road, Arena, Defence }

    const float RoadLength = 100f;
    static readonly Vector2 Press = new(540, 900);

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so each one gets
    /// its own host. The initializer runs before the constructor body, which already needs the
    /// engine to create the joystick's scene object.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();
    readonly VirtualJoystick stick;
    UnitPlayer player = null!;
    UnitPlayerMovement movement = null!;
    FakeAutoShooting auto = null!;
    FakeManualShooting manual = null!;
    LevelFixtures.StageParts parts = null!;

    public PlayerMovementTests()
    {
        stick = new SceneObject("joystick").AddComponent<VirtualJoystick>();
    }

    public void Dispose() => host.Dispose();

    RaidStage Stage => parts.Stage;
    MoveZone Zone => Stage.MoveZone!;
    /// <summary>
    /// The collider sits on the same object as the wake-up trigger. If the template loses either
    /// one, this throws instead of failing an assertion.
    /// </summary>
    Collider HitBox => player.SceneObject.GetComponentInChildren<UnitPlayerWakeUpTrigger>()!.SceneObject.GetComponent<Collider>()!;

    /// <summary>The player from its template on a stage of the given kind, placed mid-way (road) or a quarter round (arena).</summary>
    void Setup(Kind kind, bool awake = true, bool rightLooking = false, int monsters = 0, float runSpeed = 1f)
    {
        // The zone is made before the stage because the stage factory takes it as an argument. The
        // road runs 100 units from the origin along +Z, so Z divided by 100 is the progress on it.
        MoveZone zone;
        if (kind == Kind.Arena)
        {
            var ring = new SceneObject("ring").AddComponent<ArenaMoveZone>();
            ring.MinRaduis = 5f;
            ring.MaxRadius = 10f;
            zone = ring;
        }
        else zone = LevelFixtures.Road(Vector3.Zero, new Vector3(0, 0, RoadLength));

        parts = kind switch
        {
            Kind.Road => LevelFixtures.Stage<RoadRaidStage>(monsters, zone: zone),
            Kind.Arena => LevelFixtures.Stage<ArenaRaidStage>(monsters, zone: zone),
            _ => LevelFixtures.Stage<DefenceRaidStage>(monsters, zone: zone),
        };
        // Only road and defence stages have this setting, so for an arena the rightLooking
        // argument has no effect.
        if (Stage is RoadRaidStage road) road.IsRightLooking = rightLooking;
        if (Stage is DefenceRaidStage defence) defence.IsRightLooking = rightLooking;
        // The stage is published and activated before the player is instantiated, so the player's
        // components come up with a current stage already set.
        SignalBus.CurrentStage.Value = Stage;
        Stage.Activate();

        // Built under a dormant holder, so the run speed can be chosen before the player is created.
        var holder = LevelFixtures.Dormant("holder");
        player = PlayerTemplate.Template.Instantiate(holder.Transform);
        player.GetObserver<UnitPlayerDataHolder>()!.settings = new UnitPlayerSettings { Data = { RunSpeedMultiplier = runSpeed } };
        // Recorders in place of the real fire, which would need targets on screen and a gun that hits.
        EngineObject.DestroyImmediate(player.SceneObject.GetComponent<UnitPlayerGunShooting>());
        EngineObject.DestroyImmediate(player.SceneObject.GetComponent<UnitPlayerManualGunShooting>());
        // The recorders derive from the types just destroyed, so a lookup by base type finds them.
        // With the real components still present, such a lookup could return those instead.
        auto = player.SceneObject.AddComponent<FakeAutoShooting>();
        manual = player.SceneObject.AddComponent<FakeManualShooting>();
        // The component is added by code and so lacks the aimer link, which is set here by hand.
        // The speed of 2 is what the crosshair test relies on: 15 pixels of pointer movement give
        // 30 of aim.
        manual.Aimer = player.SceneObject.GetComponent<GunManualAimer>();
        manual.Aimer!.AimScreenSpeed = 2f;
        // Activation creates the player, so the settings and the recorders have to be in place
        // above this line.
        holder.SetActive(true);
        movement = player.GetObserver<UnitPlayerMovement>()!;

        // 7.5 lies halfway between the ring's radii of 5 and 10; on the road the start is at Z 50,
        // progress 0.5.
        var start = kind == Kind.Arena ? new Vector3(0, 0, 7.5f) : new Vector3(0, 0, RoadLength / 2);
        movement.Teleport(start, Quaternion.Identity);
        // Teleport has just set PathProgress, so the zone can be asked for the way at that point.
        // Facing along it means a forward drag needs no turn, while a backward one needs a half
        // turn.
        var forward = Zone.GetForwardByProgress(movement.PathProgress);
        player.Transform.Rotation = Quat.LookRotation(forward, Vec.Up);
        player.Respawn();
        // Hands the hit box to the wake trigger directly, without relying on a physics overlap.
        // The assertion below also catches a stage that woke by itself when a test asked for a
        // sleeping one.
        if (awake) parts.WakeTrigger.Stay(HitBox);
        Assert.Equal(awake, Stage.IsAwake);
        host.Frame();
    }

    /// <summary>
    /// The frame after each event lets it be consumed before the next is sent, so a press and the
    /// drag that follows fall on different frames.
    /// </summary>
    void Down() { host.ScriptedInput.PointerDown(Press); host.Frame(); }
    /// <summary>
    /// The offset counts from the press point, not from the last position: two equal calls in a row
    /// mean no pointer movement in the second.
    /// </summary>
    void DragTo(float dx, float dy = 0f) { host.ScriptedInput.PointerMove(Press + new Vector2(dx, dy)); host.Frame(); }
    void Up() { host.ScriptedInput.PointerUp(); host.Frame(); }

    /// <summary>Progress change, unwrapped on the arena's ring.</summary>
    static float Delta(float from, float to, Kind kind)
        => kind == Kind.Arena ? Mathf.Repeat(to - from + 0.5f, 1f) - 0.5f : to - from;

    /// <summary>
    /// On an awake road or defence stage a right-looking view flips the sign: dragging right then
    /// lowers the progress. The defence rows run with no monsters, since a living one would turn
    /// the drag into aiming.
    /// </summary>
    [Theory]
    [InlineData(Kind.Road, false, true, 100f, true)]
    [InlineData(Kind.Road, false, true, -100f, false)]
    [InlineData(Kind.Road, true, true, 100f, false)]
    [InlineData(Kind.Road, true, true, -100f, true)]
    [InlineData(Kind.Road, true, true, 0f, false)] // x exactly 0 counts as right
    [InlineData(Kind.Road, false, false, -100f, true)] // before the stage wakes the way leads on
    [InlineData(Kind.Arena, false, true, 100f, true)]
    [InlineData(Kind.Arena, false, true, -100f, false)]
    [InlineData(Kind.Defence, true, true, 100f, false)] // all enemies dead: as on a road
    [InlineData(Kind.Defence, false, true, -100f, false)]
    [InlineData(Kind.Defence, true, false, -100f, true)]
    public void The_drag_sets_the_heading_by_stage_kind_and_the_character_runs_that_way(Kind kind, bool rightLooking, bool awake, float dragX, bool growing)
    {
        Setup(kind, awake, rightLooking);
        float start = movement.PathProgress;
        Down();
        // The vertical 100 keeps the drag from having zero length in the row where dragX is 0.
        DragTo(dragX, 100f);
        // Long enough for the backward rows: the character first goes on along its old way while
        // it turns, and the net change must still come out negative.
        host.RunSeconds(2f);

        Assert.True(movement.IsMoving);
        Assert.Equal(growing, movement.MovingRight);
        // On the ring, going from 0.95 to 0.05 gives Repeat(-0.9 + 0.5, 1) - 0.5 = 0.1, so
        // crossing the seam still counts as growth. This holds only while the run covers less than
        // half a lap.
        float moved = Delta(start, movement.PathProgress, kind);
        Assert.True(growing ? moved > 0f : moved < 0f, $"progress moved by {moved}");
        // Facing the way it runs by now.
        Assert.True(Vec.Angle(movement.RotateDirection, player.Transform.Forward) < 5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_run_clips_root_motion_scaled_by_the_run_speed_moves_the_player_along_the_road(float runSpeed)
    {
        Setup(Kind.Road, awake: true, runSpeed: runSpeed);
        Down();
        DragTo(100f);
        float start = movement.PathProgress;
        host.RunSeconds(1f);

        // Progress is a fraction of the road, so a change of 0.03 is 3 units travelled.
        float travelled = (movement.PathProgress - start) * RoadLength;
        float full = PlayerTemplate.RunClipSpeed * runSpeed;
        // The blend into the run eats a little of the first moments.
        Assert.InRange(travelled, full * 0.85f, full * 1.02f);
        var onRoad = Zone.GetPositionByProgress(movement.PathProgress);
        Assert.True(Vector3.Distance(onRoad, player.Transform.Position) < 1e-3f, $"{player.Transform.Position} is off the road at {onRoad}");
        Assert.Equal(full, movement.MoveVelocity.Length(), 1);
    }

    [Fact]
    public void Reversing_the_drag_keeps_the_old_way_until_the_facing_has_turned_past_90_degrees()
    {
        Setup(Kind.Road, awake: true);
        Down();
        DragTo(100f);
        host.RunSeconds(1f);
        Assert.True(movement.MovingRight);

        DragTo(-100f);
        int keptGoing = 0, reversed = 0;
        float last = movement.PathProgress;
        // Each frame is judged by the sign of its progress change, and a frame without any change
        // counts for neither side. The drag is reversed at once, but the facing needs several
        // frames to follow.
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            float delta = movement.PathProgress - last;
            last = movement.PathProgress;
            var facing = player.Transform.Forward;
            // Flattened so that the angle is measured on the ground and a tilt of the body cannot
            // shift the 90 degree limit.
            facing.Y = 0f;
            float angle = Vec.Angle(movement.RoadForward, facing);
            if (delta > 0f)
            {
                keptGoing++;
                Assert.True(angle <= 90f, $"frame {i}: went on at {angle} degrees off the road");
            }
            else if (delta < 0f)
            {
                reversed++;
                Assert.True(angle > 90f, $"frame {i}: reversed at only {angle} degrees off the road");
            }
        }
        Assert.False(movement.MovingRight);
        // Without these two counts the test could pass with no frame in one of the branches, and
        // that branch's angle check would never have run.
        Assert.True(keptGoing > 0, "the character went on its old way while turning");
        Assert.True(reversed > 0, "the character came back once turned");
    }

    [Fact]
    public void With_input_disallowed_joystick_events_do_nothing_at_all()
    {
        // The living monster matters: with input allowed, releasing a drag here would start the
        // automatic fire, so zero starts shows that the permission holds it back.
        Setup(Kind.Road, awake: true, monsters: 1);
        SignalBus.AllowPlayerInput.Value = false;
        var start = player.Transform.Position;
        Down();
        DragTo(100f);
        host.RunSeconds(1f);
        Up();

        Assert.False(movement.IsMoving);
        Assert.Equal(start, player.Transform.Position);
        Assert.False(movement.Anim!.IsRunning);
        Assert.Equal(0, auto.Starts);
        Assert.Equal(0, manual.Starts + manual.Stops);
    }

    [Fact]
    public void A_drag_that_loses_input_midway_keeps_moving_until_the_level_stops_the_player()
    {
        Setup(Kind.Road, awake: true, monsters: 1);
        Down();
        DragTo(100f);
        host.RunSeconds(0.5f);
        // Taken away while the pointer is still down, so the release that follows is ignored: the
        // run goes on and no fire starts. Only the direct call to Stop below, which does not pass
        // through input, ends it.
        SignalBus.AllowPlayerInput.Value = false;
        Up();
        Assert.True(movement.IsMoving);
        Assert.Equal(0, auto.Starts);

        movement.Stop();
        Assert.False(movement.IsMoving);
        Assert.False(movement.Anim!.IsRunning);
    }

    [Fact]
    public void In_a_defence_fight_the_drag_moves_the_crosshair_and_never_the_character()
    {
        Setup(Kind.Defence, awake: true, monsters: 1);
        var start = player.Transform.Position;
        Down();
        DragTo(10f);
        Assert.Equal(1, manual.Starts);
        // Read after the first drag has started the manual fire, so the comparison below covers
        // only the next movement.
        var aim = manual.Aimer!.CurrentScreenAim;
        // The pointer goes from (10, 0) to (25, 5), a movement of (15, 5); times the speed of 2
        // this is (30, 10).
        DragTo(25f, 5f);
        // The frame's pointer movement times the aimer's speed.
        Assert.Equal(aim + new Vector2(30f, 10f), manual.Aimer.CurrentScreenAim);
        // The same position again is a movement of zero, so the crosshair stays. Were it driven by
        // the distance from the press point, it would drift on each frame.
        DragTo(25f, 5f);
        Assert.Equal(aim + new Vector2(30f, 10f), manual.Aimer.CurrentScreenAim);
        host.RunSeconds(0.5f);
        Assert.False(movement.IsMoving);
        Assert.Equal(start, player.Transform.Position);

        Up();
        Assert.Equal(1, manual.Stops);
        Assert.Equal(0, auto.Starts);
    }

    [Theory]
    [InlineData(Kind.Road, true, 1)]
    [InlineData(Kind.Road, false, 0)]
    [InlineData(Kind.Arena, true, 1)]
    [InlineData(Kind.Defence, false, 0)]
    public void Releasing_a_drag_in_a_fight_starts_the_automatic_fire_and_after_it_nothing(Kind kind, bool enemiesAlive, int starts)
    {
        Setup(kind, awake: true, monsters: 1);
        // Killed after Setup, so the stage has woken with an enemy and is then cleared, which is
        // the state after a fight.
        if (!enemiesAlive) LevelFixtures.Kill(parts.Monsters[0]);
        Down();
        DragTo(100f);
        host.Frame();
        Up();
        Assert.False(movement.IsMoving);
        Assert.Equal(starts, auto.Starts);
        Assert.Equal(0, manual.Starts + manual.Stops);
    }

    [Fact]
    public void Standing_while_firing_the_character_faces_its_target_and_running_it_faces_the_road()
    {
        Setup(Kind.Road, awake: true, monsters: 1);
        var monster = parts.Monsters[0];
        monster.SceneObject.AddComponent<UnitTargetable>();
        // Five units to the side and three up. The expected facing is plain +X, so the height must
        // not tilt the character.
        monster.Transform.Position = player.Transform.Position + new Vector3(5f, 3f, 0f);
        auto.SetFiring(true);
        host.RunSeconds(1.5f);
        Assert.Same(monster, player.GetObserver<UnitTargetFinder>()!.CurrentTargetUnit);
        Assert.True(Vector3.Distance(Vector3.UnitX, player.Transform.Forward) < 1e-2f, $"facing {player.Transform.Forward}");

        Down();
        DragTo(100f);
        host.RunSeconds(1.5f);
        // Still firing, so the turn back to the road comes from running and not from the fire
        // having ended.
        Assert.True(auto.IsFiring);
        Assert.True(Vector3.Distance(Vector3.UnitZ, player.Transform.Forward) < 1e-2f, $"facing {player.Transform.Forward}");
    }

    [Fact]
    public void A_dead_player_neither_turns_nor_moves()
    {
        Setup(Kind.Road, awake: true);
        Down();
        DragTo(100f);
        host.RunSeconds(0.5f);
        // Reversing just before the kill leaves a half turn unfinished, so a dead player that
        // still turned or ran would show it in the second that follows.
        DragTo(-100f);
        LevelFixtures.Kill(player);
        Assert.False(player.IsAlive);
        var position = player.Transform.Position;
        var rotation = player.Transform.Rotation;
        host.RunSeconds(1f);
        Assert.Equal(position, player.Transform.Position);
        Assert.Equal(rotation, player.Transform.Rotation);
    }

    [Fact]
    public void Teleport_places_the_player_and_takes_its_progress_on_the_current_zone()
    {
        Setup(Kind.Road, awake: false);
        movement.Teleport(new Vector3(0, 0, 80), Quaternion.Identity);
        // Z 80 on a road of 100 units is progress 0.8.
        Assert.Equal(0.8f, movement.PathProgress, 3);
        Assert.Equal(new Vector3(0, 0, 80), player.Transform.Position);
    }

    [Fact]
    public void The_camera_follow_target_leads_by_the_horizontal_running_velocity()
    {
        Setup(Kind.Road, awake: true);
        var follow = player.SceneObject.GetComponent<UnitPlayerFollowTarget>()!;
        Assert.Equal(Vector3.Zero, follow.PredictionOffset(0.5f));
        Down();
        DragTo(100f);
        host.RunSeconds(1f);
        var lead = follow.PredictionOffset(0.5f);
        Assert.Equal(0f, lead.Y);
        // The lead is velocity times the look-ahead time, here half a second of the run clip's
        // speed, all in Z because the road runs that way. Position itself stays at the player and
        // does not include it.
        Assert.Equal(PlayerTemplate.RunClipSpeed * 0.5f, lead.Z, 1);
        Assert.Equal(player.Transform.Position, follow.Position);
    }
}

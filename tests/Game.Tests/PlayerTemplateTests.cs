/*
 * Checks that the registered player template yields a complete player, and that a pointer drag
 * makes that player run with the camera behind it. xUnit creates the class anew for each test, so
 * the host field gives every test its own engine and Dispose ends it. The running test builds the
 * start scene, wires and activates a raid scene with one road stage, creates the player and wakes
 * the stage. It then scripts the drag and reads positions after four simulated seconds.
 */
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

public sealed class PlayerTemplateTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_registered_player_carries_its_unit_and_every_behaviour()
    {
        PlayerTemplate.Register(host);
        var template = host.Templates.Get<UnitPlayer>("units/player");
        var player = template.Instantiate(Vector3.Zero, Quaternion.Identity);

        // Instantiate alone must publish the player on the signal bus; no frame has run yet.
        Assert.Same(player, SignalBus.Player.Value);
        Assert.Equal(Team.Player, player.Owner.Team);
        Assert.True(player.Owner.IsHumanPlayer);
        Assert.NotNull(player.GetObserver<UnitPlayerDataHolder>()!.Data);
        Assert.Equal(1000, player.GetObserver<UnitHealth>()!.CurrentHealth);
        Assert.NotNull(player.GetObserver<UnitPlayerMovement>());
        Assert.NotNull(player.GetObserver<UnitPlayerJoystickController>());
        // The lookup goes by the base type, while IsType demands exactly the player's finder.
        Assert.IsType<UnitPlayerTargetFinder>(player.GetObserver<UnitTargetFinder>());
        Assert.NotNull(player.GetObserver<UnitPlayerAnimation>()!.Animation);
        Assert.NotNull(player.GetObserver<UnitMeleeTrigger>());
        // Monsters aim at the player's hit box.
        var aim = Assert.Single(player.GetObserver<UnitTargetable>()!.Damagables);
        Assert.IsType<UnitBulletTrigger>(aim);
        Assert.NotNull(aim.SceneObject.GetComponent<UnitPlayerWakeUpTrigger>());
        Assert.NotNull(aim.SceneObject.GetComponent<UnitPlayerTurretTrigger>());
        Assert.NotNull(player.SceneObject.GetComponentInChildren<CameraFollowTarget>());
        // The model's animation runs at the record's speed.
        Assert.Equal(PlayerTemplate.Settings.Data.RunSpeedMultiplier, player.GetObserver<UnitPlayerMovement>()!.Anim!.RunSpeed);
    }

    [Fact]
    public void With_the_start_scene_pieces_a_drag_runs_the_player_and_the_camera_follows()
    {
        var pieces = PlayerStartScene.Build();
        Assert.Same(pieces.Camera, Camera.Main);
        Assert.Same(pieces.Joystick, pieces.JoystickVisualizer.Joystick);
        Assert.Same(pieces.CameraController, pieces.CameraVariantLoader.CameraController);
        Assert.Equal(PlayerCameraPresets.Variants, pieces.CameraVariantLoader.CameraVariants);

        var road = LevelFixtures.Road(Vector3.Zero, new Vector3(0, 0, 200));
        var parts = LevelFixtures.Stage<RoadRaidStage>(0, zone: road);
        // Wired while inactive: the stages and the look pivot must be set before SetActive, and
        // the stage is activated only after it.
        var scene = LevelFixtures.Dormant("raid scene");
        var raid = scene.AddComponent<RaidScene>();
        raid.RaidStages = scene.AddComponent<RaidStagesPlayer>();
        raid.RaidStages.Stages.Add(parts.Stage);
        raid.CameraLookPivot = LevelFixtures.Child(scene, "look pivot").Transform;
        scene.SetActive(true);
        raid.RaidStages.ActivateStage(0);
        var player = PlayerTemplate.Template.Instantiate(new Vector3(0, 0, 20), Quaternion.Identity);
        var movement = player.GetObserver<UnitPlayerMovement>()!;
        movement.Teleport(new Vector3(0, 0, 20), Quaternion.Identity);
        player.Respawn();
        // Wakes the stage by calling the trigger with the player's own collider instead of waiting
        // for the physics to report the contact.
        parts.WakeTrigger.Stay(player.SceneObject.GetComponentInChildren<UnitPlayerWakeUpTrigger>()!.SceneObject.GetComponent<Engine.Physics.Collider>()!);
        host.Frame();

        host.ScriptedInput.PointerDown(new Vector2(500, 900));
        // Separates the press from the move by a frame, so the 100 pixels to the right arrive as a
        // drag.
        host.Frame();
        host.ScriptedInput.PointerMove(new Vector2(600, 900));
        host.RunSeconds(4f);
        // At least 15 units in 4 s, starting at z = 20, with the road running towards +Z.
        Assert.True(player.Transform.Position.Z > 35f, $"the player ran to {player.Transform.Position}");

        var orbit = pieces.OrbitCamera;
        Assert.Same(player.SceneObject.GetComponent<UnitPlayerFollowTarget>(), orbit.FollowTarget);
        Assert.Same(PlayerCameraPresets.Near.RoadPreset.RunCameraLeft, orbit.Data);
        Assert.Same(raid.CameraLookPivot, orbit.LookData.LookPivot);
        // Behind the running player and above it, near the record's framing distance.
        var toPlayer = player.Transform.Position - orbit.Transform.Position;
        Assert.InRange(toPlayer.Z, 4f, 12f);
        Assert.True(toPlayer.Y < 0f, $"camera at {orbit.Transform.Position}, player at {player.Transform.Position}");
        Assert.True(pieces.Camera.WorldToViewportPoint(player.Transform.Position + Vector3.UnitY).Z > 0f, "the player is in front of the camera");
    }
}

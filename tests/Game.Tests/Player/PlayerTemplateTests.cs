/*
 * Checks the player template on its own, on a hand-built road stage and in the shipped Level01.
 * Each test works on its own headless host with the combat content registered, since xUnit creates
 * a new instance of the class for every test and disposes it afterwards. The tests feed pointer
 * events into ScriptedInput, advance frames and read the outcome from the player's observers, the
 * orbit camera and the stage. On the hand-built stages the raid scene is wired while dormant, then
 * activated, then given its stage, and only after that is the player created.
 */
using Content.Combat;
using Content.Levels;
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

public sealed class PlayerTemplateTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();

    // The player's rifle and the game's layers come with the combat content.
    public PlayerTemplateTests() => CombatContent.Register(host);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_registered_player_carries_its_unit_and_every_behaviour()
    {
        PlayerTemplate.Register(host);
        var template = host.Templates.Get<UnitPlayer>("units/player");
        var player = template.Instantiate(Vector3.Zero, Quaternion.Identity);

        // The new player is on the signal bus straight after Instantiate, before any frame has
        // run.
        Assert.Same(player, SignalBus.Player.Value);
        Assert.Equal(Team.Player, player.Owner.Team);
        Assert.True(player.Owner.IsHumanPlayer);
        Assert.NotNull(player.GetObserver<UnitPlayerDataHolder>()!.Data);
        Assert.Equal(1000, player.GetObserver<UnitHealth>()!.CurrentHealth);
        Assert.NotNull(player.GetObserver<UnitPlayerMovement>());
        Assert.NotNull(player.GetObserver<UnitPlayerJoystickController>());
        // Asked for by its base type: the lookup must find the player's own finder, and IsType
        // accepts exactly that class.
        Assert.IsType<UnitPlayerTargetFinder>(player.GetObserver<UnitTargetFinder>());
        Assert.NotNull(player.GetObserver<UnitPlayerAnimation>()!.Animation);
        Assert.NotNull(player.GetObserver<UnitMeleeTrigger>());
        // Monsters aim at the player's hit box.
        var aim = Assert.Single(player.GetObserver<UnitTargetable>()!.Damagables);
        Assert.IsType<UnitBulletTrigger>(aim);
        Assert.NotNull(aim.SceneObject.GetComponent<UnitPlayerWakeUpTrigger>());
        Assert.NotNull(aim.SceneObject.GetComponent<UnitPlayerTurretTrigger>());
        Assert.NotNull(player.SceneObject.GetComponentInChildren<CameraFollowTarget>());
        // Same ties the gun handler to the record registered by the constructor's CombatContent
        // call; an equal copy would fail.
        Assert.Same(CombatContent.Guns[PlayerTemplate.GunSettingsName], player.GetObserver<UnitPlayerGunHandler>()!.CurrentGunInfo);
        Assert.NotNull(player.GetObserver<UnitPlayerGunHandler>()!.Gun);
        Assert.Equal(Layers.NameToLayer("Player"), aim.SceneObject.Layer);
        // The model's animation runs at the record's speed.
        Assert.Equal(PlayerTemplate.Settings.Data.RunSpeedMultiplier, player.GetObserver<UnitPlayerMovement>()!.Anim!.RunSpeed);
    }

    [Fact]
    public void With_the_start_scene_pieces_a_drag_runs_the_player_and_the_camera_follows()
    {
        var pieces = PlayerStartScene.Build();
        Assert.Same(pieces.Camera, Camera.Main);
        Assert.Same(pieces.Joystick, pieces.JoystickVisualizer!.Joystick);
        Assert.Same(pieces.CameraController, pieces.CameraVariantLoader.CameraController);
        // Compares the variants one by one, so their order counts as well.
        Assert.Equal(PlayerCameraPresets.Variants, pieces.CameraVariantLoader.CameraVariants);

        var road = LevelFixtures.Road(Vector3.Zero, new Vector3(0, 0, 200));
        var parts = LevelFixtures.Stage<RoadRaidStage>(0, zone: road);
        // The scene stays inactive while its stages and look pivot are assigned, so activation
        // finds them set.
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
        // Hands the player's wake-up collider to the trigger directly, so waking the stage does
        // not depend on a physics contact here.
        parts.WakeTrigger.Stay(player.SceneObject.GetComponentInChildren<UnitPlayerWakeUpTrigger>()!.SceneObject.GetComponent<Engine.Physics.Collider>()!);
        host.Frame();

        host.ScriptedInput.PointerDown(new Vector2(500, 900));
        // The frame between press and move lets the input be seen as a press first and a drag of
        // 100 pixels to the right afterwards.
        host.Frame();
        host.ScriptedInput.PointerMove(new Vector2(600, 900));
        host.RunSeconds(4f);
        // From z = 20 to beyond 35 in 4 s takes an average of more than 3.75 units per second. The
        // sideways drag thus has to carry the player along the road, which runs towards +Z.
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

    [Fact]
    public void In_a_shipped_level_the_player_runs_its_first_road_by_the_joystick_and_the_camera_frames_it()
    {
        // Set before the level loads, as are the three registrations, so the scene finds its
        // templates when it is built.
        RaidSceneLogic.AutoBegin = true;
        LevelStandIns.Register(host);
        PlayerTemplate.Register(host);
        LevelScenes.Register(host);
        host.Scenes.LoadSceneNow("Level01");
        var pieces = PlayerStartScene.Build();
        host.Frame();

        var player = SignalBus.Player.Value!;
        Assert.IsType<UnitPlayerMovement>(player.GetObserver<UnitPlayerMovement>());
        Assert.True(player.IsAlive);
        var movement = player.GetObserver<UnitPlayerMovement>()!;
        var stage = SignalBus.CurrentStage.Value!;
        bool rightLooking = stage is RoadRaidStage { IsRightLooking: true };
        float start = movement.PathProgress;

        host.ScriptedInput.PointerDown(new Vector2(540, 900));
        host.Frame();
        // The drag that runs forward depends on the side the stage looks to: 120 pixels left, from
        // 540 to 420, when it is right-looking, otherwise 120 right to 660. A stage of another
        // type counts as not right-looking.
        host.ScriptedInput.PointerMove(new Vector2(rightLooking ? 420 : 660, 900));
        host.RunSeconds(3f);

        Assert.True(movement.PathProgress > start, $"progress went from {start} to {movement.PathProgress}");
        // Turns the progress back into a point on the road, which must lie within 0.05 of the
        // player. This catches progress that grows while the body drifts off the path.
        var onRoad = stage.MoveZone!.GetPositionByProgress(movement.PathProgress);
        Assert.True(Vector3.Distance(onRoad, player.Transform.Position) < 0.05f, $"{player.Transform.Position} is off the road at {onRoad}");
        // The camera sits behind and above the runner, and sees it.
        var orbit = pieces.OrbitCamera;
        Assert.NotNull(orbit.FollowTarget);
        var view = pieces.Camera.WorldToViewportPoint(player.Transform.Position + Vector3.UnitY);
        // Viewport coordinates run from 0 to 1 across the picture, and a positive Z lies in front
        // of the camera.
        Assert.True(view.Z > 0f && view.X > 0f && view.X < 1f && view.Y > 0f && view.Y < 1f, $"the player is at {view} in the view");
        // Its body wakes the stage through the real trigger contacts.
        host.Until("the first stage woken by the running player", () => stage.IsAwake, 15f);
        // The host belongs to this test alone, so the captured log covers everything from loading
        // to waking; a single warning fails the test.
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Released_in_a_fight_the_player_turns_to_the_nearest_monster_and_shoots_it_with_its_rifle()
    {
        var pieces = PlayerStartScene.Build();
        var road = LevelFixtures.Road(Vector3.Zero, new Vector3(0, 0, 200));
        var parts = LevelFixtures.Stage<RoadRaidStage>(1, zone: road);
        var scene = LevelFixtures.Dormant("raid scene");
        var raid = scene.AddComponent<RaidScene>();
        raid.RaidStages = scene.AddComponent<RaidStagesPlayer>();
        raid.RaidStages.Stages.Add(parts.Stage);
        raid.CameraLookPivot = LevelFixtures.Child(scene, "look pivot").Transform;
        scene.SetActive(true);
        raid.RaidStages.ActivateStage(0);

        // A monster a little to the side, with a solid body the bullets strike.
        var monster = parts.Monsters[0];
        // The player's finder is expected to pick this unit, so it gets a UnitTargetable besides
        // the collider for the bullets.
        monster.SceneObject.AddComponent<UnitTargetable>();
        var body = monster.SceneObject.GetComponentInChildren<UnitBulletTrigger>()!.SceneObject;
        var box = body.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        // Seen from the player's start at z = 20 the monster is 12 ahead and 3 to the side, about
        // 14 degrees off the road's direction.
        monster.Transform.Position = new Vector3(3f, 0f, 32f);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var health = monster.GetObserver<UnitHealth>()!;

        var player = PlayerTemplate.Template.Instantiate(new Vector3(0, 0, 20), Quaternion.Identity);
        player.GetObserver<UnitPlayerMovement>()!.Teleport(new Vector3(0, 0, 20), Quaternion.Identity);
        player.Respawn();
        host.RunSeconds(1f);

        // running when the stage wakes (standing, the character would fire at once), then let go
        host.ScriptedInput.PointerDown(new Vector2(500, 900));
        host.Frame();
        host.ScriptedInput.PointerMove(new Vector2(600, 900));
        host.Frame();
        parts.WakeTrigger.Stay(player.SceneObject.GetComponentInChildren<UnitPlayerWakeUpTrigger>()!.SceneObject.GetComponent<Engine.Physics.Collider>()!);
        Assert.True(monster.IsAlive);
        // With the drag still held the player keeps running, and for these ten frames it must not
        // fire although a living monster is near.
        host.RunFrames(10);
        var shooting = player.GetObserver<UnitPlayerGunShooting>()!;
        Assert.False(shooting.IsFiring);
        host.ScriptedInput.PointerUp();
        // One frame after the release is all it gets to pick the target and start firing.
        host.Frame();
        Assert.True(shooting.IsFiring);
        Assert.Same(monster, player.GetObserver<UnitTargetFinder>()!.CurrentTargetUnit);

        bool shaken = false;
        host.Until("the rifle's bullets at the monster", () =>
        {
            // Collected with |= over the whole wait, because the camera's offset may be back at
            // zero in the frame when the bullet hits.
            shaken |= pieces.Camera.Transform.LocalPosition != Vector3.Zero;
            return health.CurrentHealth < health.MaxHealth;
        }, 3f);
        Assert.True(shaken, "the shots shake the camera");
        var toMonster = monster.Transform.Position - player.Transform.Position;
        // Flattened so that only the heading is compared. Facing straight down the road would miss
        // the limit of 10 degrees, as the monster starts 14 degrees off and the angle widens as
        // the player comes nearer.
        toMonster.Y = 0f;
        Assert.True(Vec.Angle(toMonster, player.Transform.Forward) < 10f, "the player faces its target");
        // Firing also switches the orbit camera from the running preset to the shooting one.
        Assert.Same(PlayerCameraPresets.Near.RoadPreset.ShootCameraLeft, pieces.OrbitCamera.Data);
    }
}

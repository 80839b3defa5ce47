/*
 * Each Update fills in a missing follow target or look pivot, moves the pivot and then hands the
 * orbit camera a record; the camera uses both in its LateUpdate. The order matters, since the
 * pivot cannot be moved until it has been found. ChooseRecord takes the first case that fits:
 * level not begun, stage finished, then the stage's kind. When no case fits or a record is
 * missing, the camera keeps the record it has.
 */
namespace DorivIriver.Korvath;

/// <summary>
/// Chooses the orbit camera's record every frame from the game situation (before the level, after it, and per
/// stage kind by running or shooting and the stage's side) and keeps the look point ahead of the player.
/// </summary>
public class PlayerCameraController : Behaviour
{
    /// <summary>Units ahead of the player, along the road, that the camera looks at.</summary>
    const float LookAhead = 10f;

    public ThirdPersonOrbitCamera? ThirdPersonCamera;

    /// <summary>The records in use; the remote configuration may pick another asset.</summary>
    public PlayerCameraSettings? CameraSettings { get; set; }

    protected override void Update()
    {
        var player = SignalBus.Player.Value;
        if (!player.Exists()) return;
        var orbit = ThirdPersonCamera;
        if (!orbit.Exists()) return;

        ValidateCamera(orbit!, player!);
        var movement = player!.GetObserver<UnitPlayerMovement>();
        UpdateLookPoint(orbit!, movement);
        ChooseRecord(orbit!, player, movement);
    }

    void ValidateCamera(ThirdPersonOrbitCamera orbit, UnitPlayer player)
    {
        // Only gaps are filled, so the child search runs only while there is no target, and a
        // pivot not found for want of a raid scene is looked for again next frame.
        if (!orbit.FollowTarget.Exists())
            orbit.FollowTarget = player.SceneObject.GetComponentInChildren<CameraFollowTarget>();
        orbit.LookData ??= new CameraLookData();
        if (!orbit.LookData.LookPivot.Exists())
            orbit.LookData.LookPivot = SignalBus.RaidScene.Value?.CameraLookPivot;
    }

    static void UpdateLookPoint(ThirdPersonOrbitCamera orbit, UnitPlayerMovement? movement)
    {
        var pivot = orbit.LookData?.LookPivot;
        var stage = SignalBus.CurrentStage.Value;
        var zone = stage?.MoveZone;
        if (!pivot.Exists() || zone == null) return;
        if (stage is ArenaRaidStage)
        {
            // In an arena the camera faces the move zone's position, which puts the player between
            // the camera and that point.
            pivot!.Position = zone.Transform.Position;
            return;
        }
        if (!orbit.FollowTarget.Exists()) return;
        var f = zone.GetForwardByProgress(movement?.PathProgress ?? 0f);
        // Height is dropped without rescaling, so a forward of (0.6, 0.8, 0) puts the point 6
        // units ahead, not 10. The orbit camera normalises the horizontal direction, so the view
        // does not change with that distance.
        pivot!.Position = orbit.FollowTarget!.Position + LookAhead * new Vector3(f.X, 0f, f.Z);
    }

    void ChooseRecord(ThirdPersonOrbitCamera orbit, UnitPlayer player, UnitPlayerMovement? movement)
    {
        var settings = CameraSettings;
        if (settings == null) return;
        var sequencer = SignalBus.RaidScene.Value?.RaidStages;
        var stage = SignalBus.CurrentStage.Value;
        bool firing = player.GetObserver<UnitPlayerGunShooting>()?.IsFiring ?? false;
        bool moving = movement?.IsMoving ?? false;
        bool movingRight = movement?.MovingRight ?? true;

        // The level has not begun.
        if (sequencer != null && sequencer.CurrentStageIndex == 0)
        {
            var first = sequencer.CurrentStage;
            // Tested before the null check on the current stage, so the start record applies even
            // while SignalBus has no stage.
            if (first != null && !first.IsFinish && !first.IsActive)
            {
                Apply(orbit, settings.StartCamera);
                return;
            }
        }
        if (stage == null) return;

        if (stage.IsFinish)
        {
            // A missing sequencer counts as the last stage, so the branch for a next stage always
            // has one to read. A finished last arena skips the finish record and falls through to
            // the arena case.
            bool last = sequencer == null || sequencer.IsLastStage;
            if (last && stage is not ArenaRaidStage)
            {
                Apply(orbit, settings.FinishCamera);
                return;
            }
            if (!last)
            {
                // Waiting between stages: frame the way into the next one.
                var next = sequencer!.Stages[sequencer.CurrentStageIndex + 1];
                switch (next)
                {
                    case RoadRaidStage road:
                        Apply(orbit, road.IsRightLooking ? settings.RoadPreset?.RunCameraRight : settings.RoadPreset?.RunCameraLeft);
                        return;
                    case DefenceRaidStage defence:
                        Apply(orbit, defence.IsRightLooking ? settings.DefencePreset?.RunCameraRight : settings.DefencePreset?.RunCameraLeft);
                        return;
                    // This break leaves only the inner switch: ahead of an arena, the finished
                    // stage's own records stay in use. An unknown kind returns and keeps the
                    // current record.
                    case ArenaRaidStage:
                        break;
                    default:
                        return;
                }
            }
        }

        switch (stage)
        {
            case RoadRaidStage road:
            {
                var preset = settings.RoadPreset;
                if (preset == null) return;
                bool right = road.IsRightLooking;
                // Moving outranks firing: the shoot record needs a player who fires while
                // standing.
                if (!firing || moving) Apply(orbit, right ? preset.RunCameraRight : preset.RunCameraLeft);
                else Apply(orbit, right ? preset.ShootCameraRight : preset.ShootCameraLeft);
                return;
            }
            case DefenceRaidStage defence:
            {
                var preset = settings.DefencePreset;
                if (preset == null) return;
                bool right = defence.IsRightLooking;
                // The player's moving and firing play no part here; the shoot record holds while
                // the stage is awake and has enemies left.
                if (!defence.IsAwake || defence.AllEnemiesDead) Apply(orbit, right ? preset.RunCameraRight : preset.RunCameraLeft);
                else Apply(orbit, right ? preset.ShootCameraRight : preset.ShootCameraLeft);
                return;
            }
            case ArenaRaidStage:
            {
                var preset = settings.ArenaPreset;
                if (preset == null) return;
                if (moving) Apply(orbit, movingRight ? preset.RunRight : preset.RunLeft);
                else if (!firing) Apply(orbit, preset.Default);
                else
                {
                    var record = movingRight ? preset.ShootRight : preset.ShootLeft;
                    if (record == null) return;
                    // Set directly because Apply would zero LocalOffset; a missing record leaves
                    // both untouched.
                    orbit.Data = record;
                    orbit.LocalOffset = movingRight ? preset.FireOffsetRight : preset.FireOffsetLeft;
                }
                return;
            }
        }
    }

    /// <summary>Hands a record to the orbit camera, which smooths the change; a missing record keeps the current one.</summary>
    static void Apply(ThirdPersonOrbitCamera orbit, CameraData? record)
    {
        if (record == null) return;
        orbit.Data = record;
        // Clears the arena's fire offset, which would otherwise shift the next record too.
        orbit.LocalOffset = Vector3.Zero;
    }
}

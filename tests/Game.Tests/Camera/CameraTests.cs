/*
 * Tests the camera parts one by one in a headless host: the orbit camera's pose, smoothing and
 * extrapolation, the two components that fit the view to the screen's width, and the shaker with
 * its cooldown. The last test joins the shaker to a player's gun through SignalBus.Player. The
 * host has to be created before any scene object, and Rig, Shake and Player build the common
 * set-ups.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Tests;

public class CameraTests
{
    /// <summary>A follow target with a settable prediction velocity.</summary>
    public sealed class PointTarget : CameraFollowTarget
    {
        public Vector3 Velocity;
        public override Vector3 Position => Transform.Position;
        /// <summary>
        /// Linear on purpose, so expected values can be worked by hand: a velocity of 2 over 0.5
        /// seconds gives an offset of 1.
        /// </summary>
        public override Vector3 PredictionOffset(float duration) => Velocity * duration;
    }

    /// <summary>
    /// Builds the camera on an inactive object and switches it on last, so the settings, target and
    /// look pivot are all in place when the component wakes.
    /// </summary>
    static (ThirdPersonOrbitCamera orbit, PointTarget target, Transform pivot) Rig(CameraData data)
    {
        var target = new SceneObject("player").AddComponent<PointTarget>();
        target.Transform.Position = new Vector3(2, 0, 3);
        var pivot = new SceneObject("look pivot").Transform;
        // Ten units ahead of the target along +Z and five above it. The flat view direction is
        // therefore +Z, which the expected positions below rely on.
        pivot.Position = new Vector3(2, 5, 13);
        var rigObj = new SceneObject("camera rig");
        rigObj.SetActive(false);
        var orbit = rigObj.AddComponent<ThirdPersonOrbitCamera>();
        orbit.CamSettings = new ThirdPersonCameraSettings { Data = data };
        orbit.FollowTarget = target;
        orbit.LookData = new CameraLookData { Mode = CameraLookMode.Tranform, LookPivot = pivot };
        rigObj.SetActive(true);
        return (orbit, target, pivot);
    }

    [Fact]
    public void The_orbit_camera_settles_behind_the_target_at_the_records_distance_and_height()
    {
        using var host = EngineHost.CreateHeadless();
        var data = new CameraData();
        var (orbit, _, _) = Rig(data);
        Assert.Same(data, orbit.Data);
        Assert.Equal(5.80f, orbit.TargetDistXZ, 2);
        Assert.Equal(1.55f, orbit.TargetHeightY, 2);

        // Long enough for the smoothing to die away, so the pose can be held to a thousandth of a
        // unit.
        host.RunSeconds(12f);
        // 5.80 back along the view, 1.55 up, plus the record's offset (0, -1, 0)
        var expected = new Vector3(2, 1.5529f - 1f, 3 - 5.7956f);
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 1e-3f, $"at {orbit.Transform.Position}");
        // The pivot is five units up, yet the expected rotation has no pitch: its height must not
        // tilt the camera.
        Assert.True(Quat.Angle(Quaternion.Identity, orbit.Transform.Rotation) < 0.05f, "looking level toward the pivot");
    }

    [Fact]
    public void Moving_smoothly_the_camera_lags_and_a_snap_lands_at_once()
    {
        using var host = EngineHost.CreateHeadless();
        var (orbit, target, _) = Rig(new CameraData { Offset = Vector3.Zero });
        orbit.SnapToTarget();
        var start = orbit.Transform.Position;
        Assert.Equal(new Vector3(2, 1.5529f, 3 - 5.7956f), start, new Vec3Comparer(1e-3f));
        // Takes the target from z = 3 to z = 7, still short of the pivot at 13, so the view
        // direction stays +Z and the settled camera position shifts by exactly 4.
        target.Transform.Position += new Vector3(0, 0, 4);
        host.Frame();
        float moved = orbit.Transform.Position.Z - start.Z;
        Assert.True(moved > 0f && moved < 1f, $"one frame of smoothing moves a little, not 4 units ({moved})");
        orbit.SnapToTarget();
        Assert.Equal(start.Z + 4f, orbit.Transform.Position.Z, 3);
    }

    [Fact]
    public void Stopped_the_camera_keeps_its_pose()
    {
        using var host = EngineHost.CreateHeadless();
        var (orbit, target, _) = Rig(new CameraData());
        host.RunSeconds(1f);
        orbit.StopMovement();
        Assert.False(orbit.IsMoving);
        var pos = orbit.Transform.Position;
        var rot = orbit.Transform.Rotation;
        // Would shift the camera if it still followed. The poses are then compared exactly,
        // without a tolerance, because a stopped camera must not drift at all.
        target.Transform.Position += new Vector3(5, 0, 5);
        host.RunSeconds(1f);
        Assert.Equal(pos, orbit.Transform.Position);
        Assert.Equal(rot, orbit.Transform.Rotation);
        orbit.StartMovement();
        host.Frame();
        // Shows that the target's move was there to be followed, so the pose above held because of
        // the stop.
        Assert.NotEqual(pos, orbit.Transform.Position);
    }

    [Fact]
    public void Forward_extrapolation_and_offset_follow_the_camera_axes()
    {
        using var host = EngineHost.CreateHeadless();
        var (orbit, target, pivot) = Rig(new CameraData { ExtrapolateTime = 0.5f, ExtrapolationFactor = new Vector3(1, 1, 0.5f) });
        Assert.Equal(Vec.Forward, orbit.GetForward());
        Assert.Equal(Vector3.Zero, orbit.GetExtrapolation());   // a target standing still

        // the camera turned to look along +X: the camera's forward axis is the world's X
        orbit.Transform.Rotation = Quat.Euler(0, 90, 0);
        // Worked through: the velocity over 0.5 seconds is (1, 1, 1) in the world. In the turned
        // camera's axes, where right is -Z and forward is +X, that is (-1, 1, 1); the factor makes
        // it (-1, 1, 0.5), and turned back to the world it is (0.5, 1, 1).
        target.Velocity = new Vector3(2, 2, 2);
        var e = orbit.GetExtrapolation();
        Assert.Equal(new Vector3(0.5f, 1f, 1f), e, new Vec3Comparer(1e-4f));
        // One unit along the camera's forward becomes +X in the world, and the record's own offset
        // (0, -1, 0) adds the -1.
        orbit.LocalOffset = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(1, -1, 0), orbit.GetOffset(), new Vec3Comparer(1e-4f));

        // With no horizontal distance there is no flat direction to normalize, and the result must
        // be zero, not NaN.
        pivot.Position = target.Position + new Vector3(0, 8, 0);  // straight above
        Assert.Equal(Vector3.Zero, orbit.GetForward());
    }

    [Fact]
    public void An_unsupported_look_mode_is_an_argument_out_of_range_error()
    {
        using var host = EngineHost.CreateHeadless();
        var (orbit, _, _) = Rig(new CameraData());
        // The cast gives a mode GetForward does not handle. No frame is run afterwards, so the
        // exception comes from the direct call under test.
        orbit.LookData.Mode = (CameraLookMode)3;
        Assert.Throws<ArgumentOutOfRangeException>(() => orbit.GetForward());
    }

    /// <summary>
    /// The relation is vertical = 2 * atan(tan(horizontal / 2) / aspect). For 35 degrees at 0.5:
    /// tan(17.5) is 0.3153, divided by 0.5 it is 0.6306, whose arctangent is 32.24 degrees, doubled
    /// 64.48. At aspect 1 both angles are equal.
    /// </summary>
    [Theory]
    [InlineData(35f, 0.5f, 64.48f)]
    [InlineData(90f, 1f, 90f)]
    [InlineData(60f, 0.5625f, 91.48f)]
    public void The_vertical_field_of_view_keeps_the_horizontal_one(float horizontal, float aspect, float vertical)
    {
        Assert.Equal(vertical, CameraPerspectiveWidthFixator.CalcVertivalFOV(horizontal, aspect), 1);

        // The same number must also reach a real camera: the component reads its aspect and has
        // set the field of view after one frame.
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("cam");
        var cam = obj.AddComponent<Camera>();
        cam.Aspect = aspect;
        obj.AddComponent<CameraPerspectiveWidthFixator>().HorizontalFOV = horizontal;
        host.Frame();
        Assert.Equal(vertical, cam.FieldOfView, 1);
    }

    /// <summary>
    /// Size times aspect, the half width, is the same 3.375 in each row: 6 * 0.5625, 4.5 * 0.75 and
    /// 7.3125 * 0.4615. A narrower screen therefore needs a larger size.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 6f)]
    [InlineData(0.75f, 4.5f)]
    [InlineData(0.46153846f, 7.3125f)]
    public void The_orthographic_size_keeps_the_width_of_a_nine_by_sixteen_screen(float aspect, float size)
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("cam");
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Aspect = aspect;
        var fix = obj.AddComponent<CameraOrthographicWidthFixator>();
        Assert.Same(cam, fix.cam);
        host.Frame();
        Assert.Equal(size, cam.OrthographicSize, 3);
    }

    /// <summary>
    /// The position clip lasts 0.5 seconds and the rotation clip 0.3, so a shake with both is over
    /// after 0.5.
    /// </summary>
    static CameraShakeData Shake(float cooldown, bool position = true, bool rotation = true) => new()
    {
        Cooldown = cooldown,
        PositionShake = new CameraShakeData.ShakeClip { Enabled = position, Duration = 0.5f, Strength = new Vector3(1, 1, 0) },
        RotationShake = new CameraShakeData.ShakeClip { Enabled = rotation, Duration = 0.3f, Strength = new Vector3(3, 3, 0) },
    };

    [Fact]
    public void Shots_inside_the_cooldown_shake_once_and_a_later_one_shakes_again()
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("cam");
        var cam = obj.AddComponent<Camera>();
        var shaker = obj.AddComponent<CameraShaker>();
        Assert.Same(cam, shaker.Cam);
        host.RunSeconds(1f);
        var data = Shake(0.2f);

        Assert.True(shaker.Shake(data));
        Assert.True(Tween.IsTweening(cam));
        host.RunSeconds(0.1f);
        Assert.False(shaker.Shake(data));
        host.RunSeconds(0.15f);
        // Comes 0.25 seconds after the first shake, past the 0.2 cooldown, but only 0.15 after the
        // refused one. It succeeds only because a refused shake does not restart the cooldown.
        Assert.True(shaker.Shake(data));

        // Outlasts the longer clip, after which the camera must be back at its rest pose with no
        // leftover offset.
        host.RunSeconds(0.6f);
        Assert.False(Tween.IsTweening(cam));
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition, new Vec3Comparer(1e-4f));
        Assert.True(Quat.Angle(Quaternion.Identity, obj.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_shake_with_both_clips_off_restarts_the_cooldown_and_ends_the_running_shake()
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("cam");
        var cam = obj.AddComponent<Camera>();
        var shaker = obj.AddComponent<CameraShaker>();
        host.RunSeconds(1f);
        shaker.Shake(Shake(0f));
        host.RunFrames(5);
        Assert.NotEqual(Vector3.Zero, obj.Transform.LocalPosition);

        Assert.True(shaker.Shake(Shake(0f, position: false, rotation: false)));
        // Checked without running a frame: the empty shake must kill the tween and restore the
        // rest position within the call itself.
        Assert.False(Tween.IsTweening(cam));
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition, new Vec3Comparer(1e-4f));
        // Both earlier shakes had a cooldown of 0, so the refusal shows that the cooldown of the
        // data passed in is the one that counts.
        Assert.False(shaker.Shake(Shake(0.5f)));  // the empty shake counted for the cooldown
    }

    /// <summary>
    /// Stands in for the player's gun: an observer on the player's object that offers the shake
    /// data and raises OnFire whenever the test calls Fire.
    /// </summary>
    public sealed class FakeGunHandler : ActorObserver<UnitPlayer>, IShotShakeSource
    {
        public event Action? OnFire;
        public CameraShakeData? ShootShake { get; set; }
        public void Fire() => OnFire?.Invoke();
    }

    /// <summary>
    /// Assembled while inactive, so the gun and its shake data are there when the unit wakes.
    /// </summary>
    static FakeGunHandler Player()
    {
        var obj = new SceneObject("player");
        obj.SetActive(false);
        obj.AddComponent<UnitPlayer>();
        var gun = obj.AddComponent<FakeGunHandler>();
        gun.ShootShake = Shake(0.2f);
        obj.SetActive(true);
        return gun;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_shots_shake_the_camera_also_when_the_player_comes_later(bool playerFirst)
    {
        using var host = EngineHost.CreateHeadless();
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        var shaker = camObj.AddComponent<CameraShaker>();
        FakeGunHandler? gun = null;
        if (playerFirst) { gun = Player(); SignalBus.Player.Value = gun.Actor; }
        new SceneObject("shake").AddComponent<PlayerCameraShakeController>().CameraShaker = shaker;
        host.RunSeconds(1f);
        // Here the controller has already run for a second without a player. The shot follows with
        // no frame between, so it must hook up to the gun as soon as the bus value changes.
        if (!playerFirst) { gun = Player(); SignalBus.Player.Value = gun.Actor; }

        gun!.Fire();
        Assert.True(Tween.IsTweening(cam));
        // Ends the shake and also outlasts its 0.2 cooldown. The silence after the last shot is
        // thus due to the player's removal, not to a refused shake.
        host.RunSeconds(1f);
        Assert.False(Tween.IsTweening(cam));

        // the player is gone: its old gun no longer reaches the camera
        SignalBus.Player.Value = null;
        gun.Fire();
        Assert.False(Tween.IsTweening(cam));
    }

    sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

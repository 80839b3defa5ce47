/*
 * Checks how aimers turn their pivots towards a target and what the ray and sphere casts report.
 * Aimer builds a shooter whose fire pivot hangs on its visual pivot, and PointAt supplies
 * something to aim at; the tests then call StartAiming, set a target or a crosshair, run frames
 * and read the two transforms. The cast tests need no aimer: they place walls, run a frame and
 * call Raycaster directly. Each test opens its host before it builds any scene object.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Aimers and casts: exact fire pivot and smooth visual pivot, rest pose, manual crosshair, the 20-hit buffer, layers.</summary>
public class AimTests
{
    /// <summary>
    /// Adds nothing to Damagable and gets no collider, so aiming at it rests on its position alone.
    /// </summary>
    sealed class Point : Damagable { }

    /// <summary>
    /// The pivots are assigned while the root is dormant, so the aimer wakes with both in place.
    /// The type parameter lets the manual aimer use the same rig.
    /// </summary>
    static (GunAimer aimer, Transform fire, Transform visual) Aimer<T>(bool resetOnStop = false) where T : GunAimer, new()
    {
        var root = LevelFixtures.Dormant("shooter");
        var visual = LevelFixtures.Child(root, "arm");
        // The fire pivot rides on the visual pivot, as a gun held in the hand does.
        var fire = LevelFixtures.Child(visual, "fire pivot");
        // Half a unit in front of the arm's joint, so turning the arm also moves the fire pivot
        // and changes the exact direction to the target.
        fire.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var aimer = root.AddComponent<T>();
        aimer.RotatePivot = visual.Transform;
        aimer.ResetPivotOnStop = resetOnStop;
        aimer.FirePivot = fire.Transform;
        root.SetActive(true);
        return (aimer, fire.Transform, visual.Transform);
    }

    static Damagable PointAt(Vector3 p)
    {
        var obj = new SceneObject("target");
        obj.Transform.Position = p;
        return obj.AddComponent<Point>();
    }

    [Fact]
    public void Fire_pivot_points_at_once_while_the_visual_pivot_covers_a_sixth_per_frame()
    {
        using var host = EngineHost.CreateHeadless();
        var (aimer, fire, visual) = Aimer<GunAimer>();
        host.Frame();
        var target = PointAt(new Vector3(10, 0, 0.5f));
        aimer.StartAiming();
        aimer.CurrentTarget = target;
        // The target is straight to the side of the fire pivot, so this is 90 degrees and one
        // frame should leave about 75.
        float before = Vec.Angle(visual.Forward, target.Position - fire.Position);
        host.Frame();
        AssertClose(Vector3.Normalize(target.Position - fire.Position), fire.Forward, 5e-3f);
        float after = Vec.Angle(visual.Forward, aimer.FireDirection);
        // AimSmoothSpeed 10 at 60 frames per second: a sixth of the remaining turn.
        Assert.InRange(after, before * 5f / 6f - 1f, before * 5f / 6f + 1f);
        // Each frame keeps five sixths of the angle, so after 120 more practically nothing is
        // left.
        host.RunFrames(120);
        Assert.True(Vec.Angle(visual.Forward, aimer.FireDirection) < 0.5f);

        // No target: neither pivot moves.
        var fireRot = fire.Rotation;
        var visualRot = visual.Rotation;
        aimer.CurrentTarget = null;
        host.RunFrames(5);
        Assert.Equal(fireRot, fire.Rotation);
        Assert.Equal(visualRot, visual.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_aiming_the_visual_pivot_returns_to_rest_only_when_asked(bool reset)
    {
        using var host = EngineHost.CreateHeadless();
        var (aimer, _, visual) = Aimer<GunAimer>(reset);
        host.Frame();
        aimer.StartAiming();
        aimer.CurrentTarget = PointAt(new Vector3(-10, 0, 0));
        host.RunFrames(60);
        // Taken before aiming stops; without the reset the arm must keep exactly this rotation.
        var aimed = visual.LocalRotation;
        aimer.StopAiming();
        host.RunFrames(120);
        if (reset) Assert.True(Quat.Angle(visual.LocalRotation, Quaternion.Identity) < 1f);
        else Assert.Equal(aimed, visual.LocalRotation);
    }

    [Fact]
    public void Ballistic_aim_takes_the_flatter_arc_and_keeps_its_direction_when_out_of_reach()
    {
        using var host = EngineHost.CreateHeadless();
        var (aimer, fire, _) = Aimer<GunAimer>();
        host.Frame();
        aimer.StartAiming();
        // Speed squared over gravity is 100 / 10 = 10, the farthest level shot. A target at 10 is
        // therefore just in reach, where the flat and the steep arc meet at 45 degrees, hence the
        // direction (1, 1, 0). At 100 there is no arc, and the pivot keeps its rotation.
        var physics = new BulletPhysicsData { StartSpeed = 10, Gravity = 10 };
        aimer.SetAimTarget(fire.Position + new Vector3(10, 0, 0), physics);
        AssertClose(Vector3.Normalize(new Vector3(1, 1, 0)), fire.Forward, 1e-2f);
        var kept = fire.Rotation;
        aimer.SetAimTarget(fire.Position + new Vector3(100, 0, 0), physics);
        Assert.Equal(kept, fire.Rotation);
    }

    [Fact]
    public void Manual_aim_casts_through_an_off_screen_crosshair_and_refuses_dead_units()
    {
        // The fixed size makes the crosshair's starting point, the centre, (500, 500) and gives
        // the off-screen check its limit of 1000.
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var (aimer, fire, _) = Aimer<GunManualAimer>();
        var manual = (GunManualAimer)aimer;
        host.Frame();
        Assert.Equal(new Vector2(500, 500), manual.CurrentScreenAim);

        // A living monster far to the right: the crosshair has to leave the screen to reach it.
        var alive = DormantMonster("alive", new Vector3(40, -1, 10));
        alive.SetActive(true);
        alive.GetComponent<UnitMonster>()!.Respawn();
        var dead = DormantMonster("dead", new Vector3(0, -1, 10));
        dead.SetActive(true);
        var deadUnit = dead.GetComponent<UnitMonster>()!;
        deadUnit.Respawn();
        // Dead, but its collider left on: the query must refuse it.
        deadUnit.Death();
        // Death switches off the colliders of active parts. Without turning them on again the cast
        // would miss for want of a collider, and the refusal of dead units would go untested.
        foreach (var c in dead.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
        host.Frame();

        manual.StartAiming();
        host.RunFrames(2);
        // The dead monster stands right behind the centred crosshair, so the missing target is a
        // refusal and not a miss.
        Assert.Null(manual.CurrentTarget);

        var screen = cam.WorldToScreenPoint(new Vector3(40, 0, 10));
        Assert.True(screen.X > 1000, "the monster is off screen");
        // MoveAim takes an offset and not a position, so the current aim is subtracted first.
        manual.MoveAim(new Vector2(screen.X, screen.Y) - manual.CurrentScreenAim);
        host.RunFrames(2);
        Assert.NotNull(manual.CurrentTarget);
        Assert.Same(alive.GetComponentInChildren<UnitBulletTrigger>(), manual.CurrentTarget);
        AssertClose(Vector3.Normalize(new Vector3(40, 0, 10) - fire.Position), fire.Forward, 1e-2f);
    }

    [Fact]
    public void Raycaster_reports_twenty_of_twenty_five_hits_and_filters_layers_and_ignored_colliders()
    {
        using var host = EngineHost.CreateHeadless();
        Layers.Define(11, "Obstacles");
        var walls = new List<BoxCollider>();
        // The walls stand at Z 2 to 26, one unit apart, and only the last is on the Obstacles
        // layer.
        for (int i = 0; i < 25; i++) walls.Add(Wall(new Vector3(0, 0, 2 + i), new Vector3(1, 1, 0.2f), i == 24 ? "Obstacles" : ""));
        host.Frame();
        var caster = new Raycaster();
        Assert.True(caster.Raycast(Vector3.Zero, Vec.Forward, out var pos));
        Assert.Equal(20, caster.HitCollidersAll.Count);
        Assert.Same(walls[0], caster.HitCollider);
        // The near face of the first wall: 2 minus half its thickness of 0.2.
        Assert.Equal(1.9f, pos.Z, 2);

        // The wanted wall is the farthest of 25. Finding it shows that the layer filter works
        // inside the query, before the other walls can fill the 20 places.
        caster.Layers = new[] { "Obstacles" };
        Assert.True(caster.Raycast(Vector3.Zero, Vec.Forward, out _));
        Assert.Equal(new Collider[] { walls[24] }, caster.HitCollidersAll);

        // An ignored first hit is listed but not taken, and the far end stands.
        caster.Layers = Array.Empty<string>();
        caster.IgnoreColliders = new Collider[] { walls[0] };
        // Reaches the first wall only, as the next begins at 2.9. With that one ignored, the cast
        // still returns true and reports the point at its full length.
        caster.MaxDistance = 2.5f;
        Assert.True(caster.Raycast(Vector3.Zero, Vec.Forward, out pos));
        Assert.Equal(new Collider[] { walls[0] }, caster.HitCollidersAll);
        Assert.Equal(2.5f, pos.Z, 3);

        // Nothing stands at X 50. The collider from the earlier casts must be cleared, or a caller
        // could take it for a new hit.
        Assert.False(caster.Raycast(new Vector3(50, 0, 0), Vec.Forward, out _));
        Assert.Null(caster.HitCollider);
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_misses()
    {
        using var host = EngineHost.CreateHeadless();
        // The box spans X 0.4 to 0.8: a ray along X 0 passes beside it, while a sphere of radius
        // 0.5 overlaps it by 0.1.
        Wall(new Vector3(0.6f, 0, 5), new Vector3(0.4f, 0.4f, 0.4f));
        host.Frame();
        var ray = new Raycaster();
        var sphere = new Raycaster { RayRadius = 0.5f };
        Assert.False(ray.Raycast(Vector3.Zero, Vec.Forward, out _));
        Assert.True(sphere.Raycast(Vector3.Zero, Vec.Forward, out _));
    }
}

/*
 * Runs the boss's artillery phase against a stationary player in a headless host. ArtilleryBoss
 * builds a boss with that one phase and a gun whose speed, magazine and reload each test chooses;
 * the tests then run frames until a condition holds and watch the gun's OnFired event, the phase's
 * state and the markers in the scene. A timed reload ends the phase and must finish before it
 * begins again, while an instant one lets it go on. Markers live from the shot until their own
 * shell lands.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.BossFixtures;

namespace Game.Tests;

/// <summary>The boss's artillery phase: ballistic aiming, one or many ground points, markers, and the reload that ends it.</summary>
public class ArtilleryTests
{
    static readonly Template<BombMarker> Marker = new("test/marker", () => new SceneObject("marker").AddComponent<BombMarker>());

    static (BossRig rig, BossBombardirPhase phase, Gun gun) ArtilleryBoss(float speed = 15f, int bullets = 3, float reload = 1f,
        bool newTargets = true, bool markers = false)
    {
        // Boss runs the callback before it returns, so both variables are filled in by the time
        // the tuple is built. The gun hangs on the phase's object at a height of 3, and its shells
        // fall with gravity 10.
        BossBombardirPhase phase = null!;
        Gun gun = null!;
        var rig = Boss((r, root) =>
        {
            phase = AddPhase<BossBombardirPhase>(r, root);
            gun = CombatFixtures.Gun<Gun>(CombatFixtures.GunKind(cooldown: 0.2f, bullets: bullets, reload: reload),
                CombatFixtures.BulletKind(speed, gravity: 10f), phase.SceneObject, new Vector3(0, 3, 0));
            phase.Gun = gun;
            phase.NewTargetEachShoot = newTargets;
            if (markers) phase.MarkerPrefab = Marker;
        });
        return (rig, phase, gun);
    }

    [Fact]
    public void No_shot_leaves_without_a_ballistic_solution()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 20));
        // 5 units per second against gravity 10 reaches about 2.5 units.
        var (_, phase, gun) = ArtilleryBoss(speed: 5f);
        host.Until("the artillery phase begun", () => phase.IsActive, 0.5f);
        // The cooldown is 0.2 s, so a second leaves time for several shots. A full magazine of
        // three shows that the phase held its fire while staying active.
        host.RunSeconds(1f);
        Assert.True(phase.IsActive);
        Assert.Equal(3, gun.CurrentBulletCount);
    }

    [Fact]
    public void Without_new_targets_every_shot_goes_around_one_point_and_an_instant_reload_never_ends_the_phase()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        // With a reload time of zero the magazine is refilled without a reloading state, and it is
        // that state which would end the phase.
        var (_, phase, gun) = ArtilleryBoss(reload: 0f, newTargets: false);
        var points = new List<Vector3>();
        gun.OnFired += () => points.Add(phase.AttackTarget);
        host.Until("the artillery phase begun", () => phase.IsActive, 0.5f);
        var chosen = phase.AttackTarget;
        // At the target's distance, inside the cone, on the ground.
        Assert.Equal(10f, new Vector2(chosen.X, chosen.Z).Length(), 2);
        Assert.Equal(0f, chosen.Y);
        host.RunSeconds(2f);
        // Six shots are two full magazines of three, so the gun was refilled at least once while
        // the phase stayed active and the point stayed the same.
        Assert.True(points.Count >= 6, $"{points.Count} shots");
        Assert.All(points, p => Assert.Equal(chosen, p));
        Assert.True(phase.IsActive);
    }

    [Fact]
    public void New_targets_move_the_point_after_every_shot()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (_, phase, gun) = ArtilleryBoss(reload: 0f);
        var points = new List<Vector3>();
        // The target is read at the moment of each shot, so the list holds the point every shell
        // was aimed at, not the one chosen afterwards.
        gun.OnFired += () => points.Add(phase.AttackTarget);
        host.RunSeconds(1.5f);
        Assert.True(points.Count >= 4);
        Assert.Equal(points.Count, points.Distinct().Count());
        // Every point lies within 45 degrees either side of the target's direction.
        Assert.All(points, p => Assert.True(Vec.Angle(Vec.Forward, new Vector3(p.X, 0, p.Z)) <= 45.01f));
    }

    [Fact]
    public void The_phase_ends_with_the_timed_reload_and_waits_for_it_before_beginning_again()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phase, gun) = ArtilleryBoss(bullets: 3, reload: 1f, markers: true);
        int shots = 0, begins = 0;
        gun.OnFired += () => shots++;
        phase.OnBegan = () => begins++;
        // The wait stops in the frame where the third shot empties the magazine. The phase is then
        // over and may not begin again, although all three shells are still in the air with their
        // markers.
        host.Until("the gun reloading", () => gun.IsReloading, 3f);
        Assert.Equal(3, shots);
        Assert.False(phase.IsActive);
        Assert.False(phase.CanBegin);
        Assert.Equal(1, begins);
        // One marker per shot, until its shell lands.
        Assert.Equal(3, EngineObject.FindObjectsOfType<BombMarker>().Length);
        // 0.8 s is still inside the 1 s reload, so no second beginning is allowed yet; the wait
        // after it covers the remaining 0.2 s with room to spare.
        host.RunSeconds(0.8f);
        Assert.Equal(1, begins);
        host.Until("the phase begun again", () => begins == 2, 1f);
        Assert.False(gun.IsReloading);
        Assert.True(phase.IsActive);
        Assert.Same(phase, rig.Attacker.CurrentAttackPhase);
    }

    [Fact]
    public void A_marker_goes_when_its_shell_lands()
    {
        using var host = EngineHost.CreateHeadless();
        // A block 1 high centred at -0.5 has its top at height 0, which gives the shells ground to
        // land on.
        CombatFixtures.Wall(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        // One bullet and a 5 s reload keep a second shell, and with it a second marker, out of the
        // 4 s allowed for the landing.
        var (_, phase, gun) = ArtilleryBoss(bullets: 1, reload: 5f, markers: true);
        Bullet? shell = null;
        gun.OnFired += () => shell = EngineObject.FindObjectsOfType<Bullet>().FirstOrDefault(b => b.IsMovingByPath);
        host.Until("a shell in flight", () => shell != null, 2f);
        Assert.Single(EngineObject.FindObjectsOfType<BombMarker>());
        host.Until("the shell landed", () => !shell!.IsMovingByPath, 4f);
        // The marker is looked for one frame after the landing, so that its removal has taken
        // effect.
        host.Frame();
        Assert.Empty(EngineObject.FindObjectsOfType<BombMarker>());
        // It came down near the marked point.
        Assert.InRange(shell!.Transform.Position.Y, -0.5f, 1.5f);
    }

    [Fact]
    public void Recycled_markers_serve_the_next_volley_and_each_still_goes_with_its_own_shell()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.Wall(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (_, phase, gun) = ArtilleryBoss(bullets: 3, reload: 1f);
        // A recycling template parks its instances instead of destroying them, so the same marker
        // objects can come back. It is set before any frame runs, and every marker in this test
        // comes from it.
        var recycled = new Template<BombMarker>("test/recycled-marker", () => new SceneObject("marker").AddComponent<BombMarker>()) { Recycles = true };
        phase.MarkerPrefab = recycled;
        var firstVolley = new HashSet<BombMarker>();
        int shots = 0;
        gun.OnFired += () => shots++;
        host.Until("three shells fired", () => shots == 3, 3f);
        host.Frame();
        // The markers are remembered while their shells are still in flight, to recognise them in
        // the next volley.
        foreach (var m in EngineObject.FindObjectsOfType<BombMarker>()) firstVolley.Add(m);
        Assert.Equal(3, firstVolley.Count);
        // every shell lands and takes its marker
        host.Until("every marker taken", () => EngineObject.FindObjectsOfType<BombMarker>().Length == 0, 4f);
        // All three are parked, so the fourth shot has no need to create one.
        Assert.Equal(3, host.ParkedCount(recycled));

        host.Until("a fourth shell fired", () => shots == 4, 3f);
        // The fourth shell follows the reload. Its marker must be one of the first three, brought
        // back into the scene.
        var marker = Assert.Single(EngineObject.FindObjectsOfType<BombMarker>());
        Assert.Contains(marker, firstVolley);
        var shell = EngineObject.FindObjectsOfType<Bullet>().Single(b => b.IsMovingByPath);
        host.Until("the fourth shell landed", () => !shell.IsMovingByPath, 4f);
        host.Frame();
        // A parked marker counts as not existing, so this also shows that the reused one was tied
        // to the new shell and not to the one it marked before.
        Assert.False(marker.Exists());
    }
}

/*
 * Checks how a unit's target finder chooses an enemy and a part of it to aim at, and how the
 * marker and the turning pivot follow that choice. The static builders make shooters, enemies,
 * marked monsters and a turret, each wired while dormant and then woken. Enemies become candidates
 * once the test respawns them, so the order of those calls is part of a test's setup. Most
 * selection tests then drive the finder by hand through Refresh, while the turning tests let the
 * host run frames. Distances are picked so that breaking the rule under test would change the
 * answer.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

public sealed class TargetFinderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host,
    /// disposed when it ends.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    /// <summary>An aimable point whose life the test sets.</summary>
    public sealed class TestPart : Damagable
    {
    }

    /// <summary>A shooter of the player's side at the origin with a finder of the given kind.</summary>
    static T Shooter<T>(float range = 20f, Vector3 at = default) where T : UnitTargetFinder, new()
    {
        var root = LevelFixtures.Dormant("shooter");
        root.Transform.Position = at;
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        var finder = root.AddComponent<T>();
        finder.Range = range;
        root.SetActive(true);
        // The shooter is respawned here, after waking, so tests only have to respawn their
        // enemies.
        unit.Respawn();
        return finder;
    }

    /// <summary>An enemy unit with aimable parts at the given local offsets; respawned unless asked not to.</summary>
    static TUnit Enemy<TUnit>(string name, Vector3 at, params Vector3[] parts) where TUnit : Unit, new()
    {
        var root = LevelFixtures.Dormant(name);
        root.Transform.Position = at;
        var unit = root.AddComponent<TUnit>();
        unit.Owner.Team = Team.Monsters;
        if (unit is UnitMonster) root.AddComponent<UnitMonsterTargetable>();
        else root.AddComponent<UnitTargetable>();
        // With no offsets given, the unit gets one part at its own origin, so the distance to the
        // part equals the distance to the unit.
        if (parts.Length == 0) parts = new[] { Vector3.Zero };
        for (int i = 0; i < parts.Length; i++)
        {
            var p = LevelFixtures.Child(root, $"{name} part {i}");
            p.Transform.LocalPosition = parts[i];
            p.AddComponent<TestPart>();
        }
        root.SetActive(true);
        // The unit is returned awake but not yet respawned; each test calls Respawn when it wants
        // the enemy in play, which lets it control the order or change team and parts first.
        return unit;
    }

    static UnitMonster Monster(string name, Vector3 at) => Enemy<UnitMonster>(name, at);

    static void Refresh(UnitTargetFinder finder, bool force = false)
    {
        // The unit comes first because the part is chosen from the current unit; the other way
        // round, the part would lag one refresh behind. Without force, a target that is still
        // valid is kept.
        finder.UpdateTargetUnit(force);
        finder.UpdateTargetPart();
    }

    /// <summary>
    /// The left monster is created first in both cases, so only the order of the Respawn calls can
    /// explain a different winner.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_enemies_at_the_same_distance_the_one_that_respawned_first_is_chosen(bool leftFirst)
    {
        var finder = Shooter<UnitTargetFinder>();
        var left = Monster("left", new Vector3(-5, 0, 0));
        var right = Monster("right", new Vector3(5, 0, 0));
        var first = leftFirst ? left : right;
        var second = leftFirst ? right : left;
        first.Respawn();
        second.Respawn();

        Refresh(finder);
        Assert.Same(first, finder.CurrentTargetUnit);
        Assert.Equal(new Unit[] { first, second }, finder.GetClosestAliveEnemies().ToArray());
    }

    /// <summary>
    /// The limit is inclusive: at range 20 a distance of 20 still counts, and 20.01 does not.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    public void An_enemy_exactly_at_range_is_chosen_and_one_slightly_farther_is_not(float distance, bool chosen)
    {
        var finder = Shooter<UnitTargetFinder>(range: 20f);
        var enemy = Monster("enemy", new Vector3(0, 0, distance));
        enemy.Respawn();

        Refresh(finder);
        Assert.Equal(chosen ? enemy : null, finder.CurrentTargetUnit);
        Assert.Equal(chosen, finder.CurrentTarget != null);
    }

    [Fact]
    public void Allies_the_shooter_itself_and_dead_units_are_no_candidates()
    {
        var finder = Shooter<UnitTargetFinder>();
        var ally = Enemy<UnitMonster>("ally", new Vector3(1, 0, 0));
        // The team is changed before Respawn, so the unit enters play as an ally rather than
        // switching sides later.
        ally.Owner.Team = Team.Player;
        ally.Respawn();
        var dead = Monster("dead", new Vector3(2, 0, 0));
        dead.Respawn();
        dead.Death();
        var enemy = Monster("enemy", new Vector3(3, 0, 0));
        enemy.Respawn();

        // The shooter at 0, the ally at 1 and the dead unit at 2 are all nearer than the enemy at
        // 3, so a missed filter would put a wrong unit in this list.
        Assert.Equal(new Unit[] { enemy }, finder.GetClosestAliveEnemies().ToArray());
    }

    [Fact]
    public void An_enemy_whose_parts_are_all_broken_is_skipped_for_a_farther_one()
    {
        var finder = Shooter<UnitTargetFinder>();
        var broken = Enemy<UnitMonster>("broken", new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY);
        // The parts are broken before Respawn, so the expected result also relies on Respawn
        // leaving them broken.
        foreach (var part in broken.GetObserver<UnitTargetable>()!.Damagables) part.Alive = false;
        var whole = Monster("whole", new Vector3(0, 0, 8));
        broken.Respawn();
        whole.Respawn();

        Refresh(finder);
        Assert.Same(whole, finder.CurrentTargetUnit);
    }

    [Fact]
    public void A_kept_target_stays_until_it_dies_or_leaves_range_or_a_forced_refresh_runs()
    {
        var finder = Shooter<UnitTargetFinder>(range: 10f);
        var far = Monster("far", new Vector3(0, 0, 8));
        far.Respawn();
        Refresh(finder);
        Assert.Same(far, finder.CurrentTargetUnit);

        // A nearer enemy appears: the kept one stays while nothing forces a new choice.
        var near = Monster("near", new Vector3(0, 0, 2));
        near.Respawn();
        Refresh(finder);
        Assert.Same(far, finder.CurrentTargetUnit);

        // Forcing drops the loyalty to the kept target and compares distances again: 2 beats 8,
        // and the unit given up moves to PreviousTargetUnit.
        Refresh(finder, force: true);
        Assert.Same(near, finder.CurrentTargetUnit);
        Assert.Same(far, finder.PreviousTargetUnit);

        // Out of range: dropped for the one still in range.
        near.Transform.Position = new Vector3(0, 0, 30);
        // At 30 the near one is beyond the range of 10, so even an unforced refresh has to choose
        // again.
        Refresh(finder);
        Assert.Same(far, finder.CurrentTargetUnit);

        // Dead: its part is no longer aimed at, and the next frame chooses again.
        far.Death();
        // Only the part is updated here, to show that the aim is lost at once, before a new unit
        // has been looked for.
        finder.UpdateTargetPart();
        Assert.Null(finder.CurrentTarget);
        Refresh(finder);
        // The near monster is still alive but stands at 30, out of range, so no candidate is left.
        Assert.Null(finder.CurrentTargetUnit);
        Assert.Null(finder.CurrentTarget);
    }

    [Fact]
    public void The_finder_refreshes_itself_every_frame()
    {
        var finder = Shooter<UnitTargetFinder>();
        var enemy = Monster("enemy", new Vector3(0, 0, 5));
        enemy.Respawn();
        // Refresh is not called here: the frame itself has to update both the unit and the part.
        host.Frame();
        Assert.Same(enemy, finder.CurrentTargetUnit);
        Assert.Same(enemy.GetObserver<UnitTargetable>()!.Damagables[0], finder.CurrentTarget);
    }

    [Fact]
    public void When_the_lowest_part_breaks_the_aim_moves_along_the_order_built_at_selection()
    {
        var finder = Shooter<UnitTargetFinder>();
        // The lowest part first, then the parts nearest to it: low, beside (1 away), aside (about 3 away but lower).
        var boss = Enemy<UnitBoss>("boss", new Vector3(0, 0, 10),
            new Vector3(3, 0.5f, 0), new Vector3(0, 0, 0), new Vector3(0, 1, 0));
        boss.Respawn();
        // The parts are expected in the order their offsets were passed, which the three indexes
        // below depend on.
        var parts = boss.GetObserver<UnitTargetable>()!.Damagables;
        var aside = parts[0];
        var low = parts[1];
        var beside = parts[2];

        Refresh(finder);
        // Sorting by height alone would give low, aside, beside (0, 0.5, 1), so this order proves
        // that distance from the lowest part decides after the first.
        Assert.Equal(new[] { low, beside, aside }, finder.SortedParts);
        Assert.Same(low, finder.CurrentTarget);

        low.Alive = false;
        Refresh(finder);
        // A fresh sort would start at the lowest living part (aside); the kept order goes on to beside.
        Assert.Same(beside, finder.CurrentTarget);
        // The broken part has left the list, and the rest keep their places.
        Assert.Equal(new[] { beside, aside }, finder.SortedParts);

        beside.Alive = false;
        Refresh(finder);
        Assert.Same(aside, finder.CurrentTarget);
    }

    /// <summary>
    /// The camera stays at the origin without rotation, looking along +Z. The main camera tag lets
    /// the finder's visibility rule find it.
    /// </summary>
    static Camera LookingAlongZ()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void The_player_picks_no_enemy_behind_the_camera_or_off_screen_but_keeps_a_target_that_walks_off()
    {
        LookingAlongZ();
        var finder = Shooter<UnitPlayerTargetFinder>(range: 100f);
        var behind = Monster("behind", new Vector3(0, 0, -3));
        // This point lies about 76° off the view axis, far outside a 60° field of view.
        var offScreen = Monster("off screen", new Vector3(40, 0, 10));
        var onScreen = Monster("on screen", new Vector3(0, 0, 30));
        behind.Respawn();
        offScreen.Respawn();
        onScreen.Respawn();

        Refresh(finder);
        Assert.Same(onScreen, finder.CurrentTargetUnit);
        // The list shows what the choice alone can't: the off-screen monster is about 41.2 away,
        // so it would lose to the one at 30 even if it were wrongly let in.
        Assert.Equal(new Unit[] { onScreen }, finder.GetClosestAliveEnemies().ToArray());

        // It walks behind the camera: still in range and alive, so it stays the target.
        onScreen.Transform.Position = new Vector3(0, 0, -20);
        Refresh(finder);
        Assert.Same(onScreen, finder.CurrentTargetUnit);

        // A forced choice applies the visibility rule to the kept target too, and now nobody is in
        // view.
        Refresh(finder, force: true);
        Assert.Null(finder.CurrentTargetUnit);
    }

    [Fact]
    public void The_player_looks_over_a_road_crowd_without_growing_its_lists()
    {
        LookingAlongZ();
        var finder = Shooter<UnitPlayerTargetFinder>(range: 100f);
        // With the visibility rule off, the whole crowd counts, wherever the camera looks.
        finder.TargetOnlyVisible = false;
        Monster("first", new Vector3(0, 0, 5)).Respawn();
        Refresh(finder, force: true);
        // Ten rows of twelve, with x from -6 to 5 and z from 10 to 19. The nearest of them is 10
        // away, so the monster at 5 stays the right answer.
        for (int i = 0; i < 120; i++) Monster($"m{i}", new Vector3(i % 12 - 6, 0, 10 + i / 12)).Respawn();

        // All spawning is done before this reading, so the difference covers the refresh alone.
        // Its earlier run saw one enemy, so a list that grows on demand would have to allocate now
        // for 121.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Refresh(finder, force: true);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("first", finder.CurrentTargetUnit!.Name);
        Assert.Equal(0, grown);
    }

    [Fact]
    public void Without_the_visibility_rule_the_player_picks_the_nearest_wherever_it_is()
    {
        LookingAlongZ();
        var finder = Shooter<UnitPlayerTargetFinder>(range: 100f);
        finder.TargetOnlyVisible = false;
        var behind = Monster("behind", new Vector3(0, 0, -3));
        behind.Respawn();
        Monster("ahead", new Vector3(0, 0, 30)).Respawn();
        Refresh(finder);
        // The monster 3 behind beats the one 30 ahead, the reverse of the result with the
        // visibility rule on.
        Assert.Same(behind, finder.CurrentTargetUnit);
    }

    [Fact]
    public void The_marker_shows_on_the_targeted_monster_only_and_hides_on_a_switch_and_at_death()
    {
        var finder = Shooter<UnitPlayerTargetFinder>(range: 50f);
        finder.TargetOnlyVisible = false;
        var a = BuildMarked("a", new Vector3(0, 0, 3));
        var b = BuildMarked("b", new Vector3(0, 0, 6));
        Assert.False(a.marker.ActiveSelf, "the marker starts hidden");
        a.unit.Respawn();
        b.unit.Respawn();

        Refresh(finder);
        Assert.True(a.unit.GetObserver<UnitMonsterTargetable>()!.IsPlayerTarget);
        Assert.True(a.marker.ActiveSelf);
        Assert.False(b.marker.ActiveSelf);

        // Switch: a moves away, a forced refresh picks b.
        a.unit.Transform.Position = new Vector3(0, 0, 20);
        // At 20 the first monster is still within the range of 50, so an unforced refresh would
        // keep it; forcing lets the one at 6 win.
        Refresh(finder, force: true);
        Assert.False(a.marker.ActiveSelf);
        Assert.False(a.unit.GetObserver<UnitMonsterTargetable>()!.IsPlayerTarget);
        Assert.True(b.marker.ActiveSelf);

        // No refresh follows, so the death itself has to clear the marker and the flag.
        b.unit.Death();
        Assert.False(b.marker.ActiveSelf);
        Assert.False(b.unit.GetObserver<UnitMonsterTargetable>()!.IsPlayerTarget);
    }

    /// <summary>A monster with a marker observer, built dormant so the marker is hidden at creation.</summary>
    static (UnitMonster unit, SceneObject marker) BuildMarked(string name, Vector3 at)
    {
        var root = LevelFixtures.Dormant(name);
        root.Transform.Position = at;
        // No team is set, so the unit keeps its default one, which the finder has to treat as
        // hostile to the player.
        var unit = root.AddComponent<UnitMonster>();
        root.AddComponent<UnitMonsterTargetable>();
        var marker = LevelFixtures.Child(root, "marker");
        root.AddComponent<UnitMonsterTargetMarker>().Marker = marker;
        LevelFixtures.Child(root, "body").AddComponent<TestPart>();
        root.SetActive(true);
        return (unit, marker);
    }

    static UnitLookAtTarget LookAt(Vector3 at, float speed = 90f)
    {
        var root = LevelFixtures.Dormant("turret");
        root.Transform.Position = at;
        var unit = root.AddComponent<UnitTurret>();
        // On the player's side, so the test's monsters are its enemies.
        unit.Owner.Team = Team.Player;
        root.AddComponent<UnitTargetFinder>();
        // The pivot is a child, so turning it leaves the root and its finder unrotated.
        var head = LevelFixtures.Child(root, "head");
        var look = root.AddComponent<UnitLookAtTarget>();
        look.RotatePivot = head.Transform;
        look.RotationSpeed = speed;
        root.SetActive(true);
        unit.Respawn();
        return look;
    }

    [Fact]
    public void A_custom_point_straight_behind_the_pivot_is_half_a_turn_away()
    {
        var look = LookAt(Vector3.Zero);
        look.FollowCustomTarget(new Vector3(0, 2, -5), 30f);
        Assert.False(look.IsFollowingUnitTarget);
        // The result is 180° although the point is 2 higher, so height is left out; the full angle
        // in space would be about 158.2°. The absolute value is taken because half a turn may
        // carry either sign.
        Assert.Equal(180f, MathF.Abs(look.CurrentDelta), 3);
        Assert.Equal(30f, look.CurrentRotationSpeed);
    }

    [Fact]
    public void The_pivot_turns_at_its_speed_toward_a_custom_point_and_reports_what_is_left()
    {
        var look = LookAt(Vector3.Zero);
        look.FollowCustomTarget(new Vector3(5, 0, 0), 60f);
        // +X lies a quarter turn from the starting forward, +Z, and counts as positive.
        Assert.Equal(90f, look.CurrentDelta, 2);
        host.RunSeconds(0.5f);
        // Half a second at 60° a second covers 30° of the 90°, leaving about 60°; the margin of 5°
        // absorbs frame steps.
        Assert.InRange(look.CurrentDelta, 55f, 65f);
        // The remaining 60° takes about one second, so two are enough to arrive and to show that
        // the pivot doesn't overshoot.
        host.RunSeconds(2f);
        Assert.Equal(0f, look.CurrentDelta, 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, look.RotatePivot!.Forward) < 1e-3f);
    }

    [Fact]
    public void Following_the_unit_target_without_a_target_leaves_the_pivot_still()
    {
        var look = LookAt(Vector3.Zero);
        look.FollowUnitTarget();
        var before = look.RotatePivot!.Rotation;
        host.RunSeconds(1f);
        Assert.Equal(before, look.RotatePivot.Rotation);

        // With a target it turns toward it.
        Monster("enemy", new Vector3(-5, 0, 0)).Respawn();
        // The enemy is a quarter turn to the left, about one second at the helper's 90° a second,
        // so three leave time to settle.
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, look.RotatePivot.Forward) < 1e-3f);
    }

    [Fact]
    public void The_boss_turns_at_the_speed_of_its_record()
    {
        var root = LevelFixtures.Dormant("boss");
        var boss = root.AddComponent<UnitBoss>();
        // The record is attached before waking, and the test never sets the look component's speed
        // itself, so 42 can only come from the record.
        root.AddComponent<UnitMonsterDataHolder>().settings = new UnitBossSettings { Data = { RotationSpeed = 42f } };
        var look = root.AddComponent<UnitMonsterLookAtTarget>();
        root.SetActive(true);
        boss.Respawn();
        Assert.Equal(42f, look.RotationSpeed);
    }
}

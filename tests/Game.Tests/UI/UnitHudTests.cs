/*
 * Tests what floats over units: health bars, reload bars and the labels that show lost health.
 * Monster and Bound build a unit by hand, and respawning it is what binds the bars the tests then
 * read from its spawner. Bars follow health, which can show at once, and the distance to the
 * camera, which takes a frame; tests of distance therefore call Camera first, then move the unit
 * and run the host. Labels are spawned under SignalBus.DefaultSpawnParent or made straight from
 * the template, and their text is checked for garbage as well as for its words.
 */
using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

public class UnitHudTests
{
    /// <summary>
    /// Health, gun and bar spawner go onto a dormant object before it is switched on, so they are
    /// all there when it wakes. The unit comes back created but not respawned; the caller has to
    /// call Respawn before using its bars.
    /// </summary>
    static (UnitMonster unit, UnitHUDSpawner spawner) Monster(int health = 80, bool gun = false, float reload = 1.5f)
    {
        var root = LevelFixtures.Dormant("monster");
        var unit = root.AddComponent<UnitMonster>();
        root.AddComponent<UnitHealth>().MaxHealth = health;
        if (gun) CombatFixtures.Arm(root, CombatFixtures.GunKind(bullets: 3, infinite: true, reload: reload));
        var spawner = UnitHudTemplates.AddTo(unit);
        root.SetActive(true);
        unit.Create();
        return (unit, spawner);
    }

    // a unit stood here has its bar floating at the camera's height, this far in front of it
    static Vector3 AtDistance(float metres) => new(0f, 0.8f, metres - 10f);

    /// <summary>
    /// The maximum is fixed at 80 and the health argument is only the current value, so 40 means a
    /// half-empty bar. It is set after Respawn, when the bar is already bound and can hear the
    /// change.
    /// </summary>
    static (Unit unit, HudUnitHealthBar bar) Bound(bool boss, float distance, int health = 80)
    {
        var root = LevelFixtures.Dormant(boss ? "boss" : "monster");
        root.Transform.Position = AtDistance(distance);
        Unit unit = boss ? root.AddComponent<UnitBoss>() : root.AddComponent<UnitMonster>();
        root.AddComponent<UnitHealth>().MaxHealth = 80;
        var spawner = UnitHudTemplates.AddTo(unit);
        root.SetActive(true);
        unit.Create();
        unit.Respawn();
        unit.GetObserver<UnitHealth>()!.SetHealth(health);
        return (unit, (HudUnitHealthBar)spawner.SpawnedHuds[0]);
    }

    // what the window draws the bar's fill with, from every group above it
    static float DrawnAlpha(HudUnitHealthBar bar) => CanvasGroup.Effective(bar.Bar!.ProgressImage!.SceneObject).alpha;

    /// <summary>
    /// Where least and most are equal the row asks for an exact value; the 0.2 to 0.8 rows only ask
    /// for something part-way, which leaves the shape of the fade open. Being hurt moves the fade
    /// outwards: unhurt at 30 metres shows nothing, while 50 of 80 at 25 metres shows in full.
    /// </summary>
    public static TheoryData<bool, int, float, float, float> Fades => new()
    {
        // boss, health of 80, metres from the camera, least and most of the bar shown
        { false, 80, 10f, 1f, 1f },      // an unhurt monster close by
        { false, 80, 19.5f, 0.2f, 0.8f }, // coming into view
        { false, 80, 30f, 0f, 0f },      // the far end of a horde
        { false, 50, 25f, 1f, 1f },      // hurt, within the player's reach
        { false, 50, 35f, 0.2f, 0.8f },
        { false, 1, 60f, 0f, 0f },       // hurt but beyond anything the player can do
        { true, 80, 60f, 1f, 1f },       // the boss, unhurt and far
        { true, 20, 120f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_bar_shows_by_its_units_distance_and_health_and_the_bosss_always(bool boss, int health, float distance, float least, float most)
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        var (_, bar) = Bound(boss, distance, health);
        host.Frame();
        // The pivot stays active even in the rows where nothing is visible: distance works through
        // alpha, not by switching the object off.
        Assert.True(bar.Bar!.ViewPivot!.SceneObject.ActiveInHierarchy);
        Assert.InRange(bar.Visibility, least, most);
        Assert.Equal(bar.Visibility, DrawnAlpha(bar), 4);
    }

    [Fact]
    public void A_far_bar_appears_when_its_unit_is_hurt_grows_whole_as_it_comes_near_and_goes_when_healed_far_away()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        // No health is given, so the monster is at its full 80 and at 40 metres its bar is wholly
        // faded.
        var (unit, bar) = Bound(boss: false, 40f);
        var health = unit.GetObserver<UnitHealth>()!;
        host.Frame();
        Assert.Equal(0f, DrawnAlpha(bar));

        // hit from afar: shown at once, before the next frame
        health.SetHealth(70);
        Assert.InRange(DrawnAlpha(bar), 0.05f, 0.5f);
        // Kept as the measure for the next step, where the unit comes from 40 to 33 metres and
        // must be drawn more strongly.
        float faint = DrawnAlpha(bar);
        unit.Transform.Position = AtDistance(33f);
        host.Frame();
        Assert.True(DrawnAlpha(bar) > faint, $"the bar nearer is no clearer: {DrawnAlpha(bar)} against {faint}");
        unit.Transform.Position = AtDistance(12f);
        host.Frame();
        Assert.Equal(1f, DrawnAlpha(bar));

        // Healing close by changes nothing, since an unhurt monster's bar also shows in full at 12
        // metres; only the move back to 40 makes it go.
        health.SetMaxHealth();
        Assert.Equal(1f, DrawnAlpha(bar));
        unit.Transform.Position = AtDistance(40f);
        host.Frame();
        Assert.Equal(0f, DrawnAlpha(bar));
    }

    [Fact]
    public void A_nearer_monsters_bar_draws_over_a_farther_ones_whatever_their_order_and_the_bosss_over_both()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        // The boss is made first and stands farthest, and the near monster is made before the far
        // one. Drawing in order of creation or by distance alone would thus fail the checks below.
        var (_, boss) = Bound(boss: true, 30f);
        var (near, nearBar) = Bound(boss: false, 12f, health: 40);
        var (far, farBar) = Bound(boss: false, 14f, health: 40);
        host.Frame();
        // A higher index is drawn later and so lies on top.
        var order = host.FindModule<UISystem>()!.DrawOrder;
        int Index(HudUnitHealthBar bar) => order.IndexOf(bar.Bar!.ProgressImage!);
        Assert.True(Index(farBar) < Index(nearBar), "the farther bar is drawn over the nearer");
        Assert.True(Index(nearBar) < Index(boss), "a monster's bar is drawn over the boss's");

        // they swap places
        near.Transform.Position = AtDistance(14f);
        far.Transform.Position = AtDistance(11f);
        // the interface orders its graphics as it takes the pointer, early in a frame: the swap shows one frame on
        host.Frame();
        host.Frame();
        order = host.FindModule<UISystem>()!.DrawOrder;
        Assert.True(Index(nearBar) < Index(farBar), "the bar that came nearer is still drawn under the other");
    }

    [DisplayFact]
    public void In_the_window_a_far_unhurt_monsters_bar_is_not_drawn_while_a_hurt_one_the_near_ones_and_the_far_boss_are()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = Engine.Desktop.DesktopWindow.Open(host, new Engine.Desktop.DesktopWindowOptions { Width = 540, Height = 960, Title = "bars test", FrameRate = 0 });
        // With no main camera the point gets a depth of -1, which puts it behind the view.
        var layer = new Engine.Desktop.UI.InterfaceLayer { WorldToScreen = p => Engine.Rendering.Camera.Main is { } c ? c.WorldToScreenPoint(p) : new Vector3(0f, 0f, -1f) };
        window.Drawer.Add(layer);
        Camera(host);
        var (unit, _) = Bound(boss: false, 30f);
        var health = unit.GetObserver<UnitHealth>()!;

        int Triangles()
        {
            // Three frames are run before the count is read, so a change of health or place has
            // passed through the interface and reached the drawing.
            for (int i = 0; i < 3; i++) Assert.True(window.RunFrame());
            return layer.TrianglesLastFrame;
        }

        // a bar is its backing and its fill, two triangles each
        Assert.Equal(0, Triangles());
        health.SetHealth(40);
        Assert.Equal(4, Triangles());
        health.SetMaxHealth();
        unit.Transform.Position = AtDistance(10f);
        Assert.Equal(4, Triangles());
        unit.Transform.Position = AtDistance(30f);
        // The monster is unhurt and far again and adds nothing, so the four triangles counted next
        // are the boss's bar alone.
        Bound(boss: true, 60f);
        Assert.Equal(4, Triangles());
    }

    static void Camera(EngineHost host)
    {
        var cam = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        // AtDistance depends on this place. A bar floats 2.2 above its unit, so a unit at height
        // 0.8 has it at 3, and a depth of metres - 10 lies that many metres in front of -10.
        cam.Transform.Position = new Vector3(0, 3, -10);
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void A_monster_bar_follows_its_unit_animates_to_the_health_share_and_hides_at_zero()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        var (unit, spawner) = Monster(80);
        unit.Respawn();
        var hud = Assert.IsType<HudUnitHealthBar>(Assert.Single(spawner.SpawnedHuds));
        Assert.Same(unit, hud.BindedUnit);
        Assert.Equal(1f, hud.Bar!.Progress);
        Assert.True(hud.Bar.ViewPivot!.SceneObject.ActiveSelf);

        unit.Transform.Position = new Vector3(4, 0, 2);
        unit.GetObserver<UnitHealth>()!.SetHealth(60);
        host.RunSeconds(0.25f);
        // The goal is 60 / 80 = 0.75. After 0.25 seconds the bar must be on its way, neither at
        // the goal nor still at 1; by 0.55 seconds it has to have arrived.
        Assert.InRange(hud.Bar.Progress, 0.76f, 0.99f);
        host.RunSeconds(0.3f);
        Assert.Equal(0.75f, hud.Bar.Progress, 3);
        Assert.Equal(new Vector3(4, 2.2f, 2), hud.Transform.Position);

        unit.GetObserver<UnitHealth>()!.SetHealth(0);
        // Checked without running a frame: zero health hides the bar at once, before its fill has
        // run down.
        Assert.False(hud.Bar.ViewPivot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bar_set_to_hide_when_full_is_hidden_at_full_health_shown_once_hurt_and_hidden_again_when_healed()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        var (unit, spawner) = Monster(80);
        unit.Respawn();
        var hud = (HudUnitHealthBar)spawner.SpawnedHuds[0];
        // Set on a bar that is already bound and shown, so the second Respawn is needed for it to
        // be weighed against full health.
        hud.HideOnFull = true;
        // bound afresh, at full health
        unit.Respawn();
        hud = (HudUnitHealthBar)spawner.SpawnedHuds[0];
        Assert.True(hud.HideOnFull);
        var view = hud.Bar!.ViewPivot!.SceneObject;
        Assert.False(view.ActiveSelf, "a full bar that hides when full is shown");
        var health = unit.GetObserver<UnitHealth>()!;
        health.SetHealth(50);
        Assert.True(view.ActiveSelf, "a hurt unit's bar is hidden");
        host.RunSeconds(0.6f);
        Assert.Equal(50f / 80f, hud.Bar.Progress, 3);
        // Full again hides the bar at once, though its fill has had no time to move up from 0.625.
        health.SetHealth(80);
        Assert.False(view.ActiveSelf, "the healed unit's bar is shown");
        health.SetHealth(0);
        Assert.False(view.ActiveSelf);
    }

    [Fact]
    public void A_respawned_unit_keeps_one_set_of_bars_bound_afresh_and_a_deleted_one_lets_them_go()
    {
        using var host = EngineHost.CreateHeadless();
        var (unit, spawner) = Monster(80);
        unit.Respawn();
        var hud = (HudUnitHealthBar)spawner.SpawnedHuds[0];
        unit.GetObserver<UnitHealth>()!.SetHealth(0);
        unit.Death();
        host.Frame();

        unit.Respawn();
        unit.GetObserver<UnitHealth>()!.SetMaxHealth();
        host.RunSeconds(0.6f);
        // The very same bar object must serve the second life; the search through the host below
        // proves that no spare one was left beside it.
        Assert.Same(hud, Assert.Single(spawner.SpawnedHuds));
        Assert.Single(host.FindObjectsOfType<HudUnitHealthBar>());
        Assert.Equal(1f, hud.Bar!.Progress);
        Assert.True(hud.Bar.ViewPivot!.SceneObject.ActiveSelf);

        unit.Delete();
        // The frame lets the deletion go through before the bar is looked for.
        host.Frame();
        Assert.Empty(spawner.SpawnedHuds);
        Assert.False(hud.Exists());
        Assert.Empty(host.FindObjectsOfType<HudUnitHealthBar>());
        // the health it listened to no longer reaches a destroyed bar
        unit.GetObserver<UnitHealth>()!.SetHealth(10);
        host.Frame();
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_reload_fills_the_reload_bar_in_exactly_the_reload_time_and_hides_it_after()
    {
        using var host = EngineHost.CreateHeadless();
        var (unit, spawner) = Monster(gun: true, reload: 1.5f);
        unit.Respawn();
        var reload = Assert.Single(spawner.SpawnedHuds.OfType<HudUnitGunReload>());
        Assert.False(reload.Bar!.ViewPivot!.SceneObject.ActiveSelf);

        unit.GetObserver<UnitGunHandler>()!.Gun!.Reload();
        Assert.True(reload.Bar.ViewPivot.SceneObject.ActiveSelf);
        // Half of the 1.5 seconds, so about half full. The 0.8 seconds that follow bring it to
        // 1.55, just past the end.
        host.RunSeconds(0.75f);
        Assert.InRange(reload.Bar.Progress, 0.4f, 0.6f);
        host.RunSeconds(0.8f);
        Assert.False(reload.Bar.ViewPivot.SceneObject.ActiveSelf);
        // The fill stays at full after the bar is hidden; it is not set back to zero.
        Assert.Equal(1f, reload.Bar.Progress, 3);
    }

    [Fact]
    public void A_label_shows_its_value_in_its_colour_flies_off_and_goes_after_its_time()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        var parent = new SceneObject("spawned");
        // The label is expected under this parent, so it must be on the bus before the part comes
        // off.
        SignalBus.DefaultSpawnParent.Value = parent.Transform;
        var hudObj = new SceneObject("part hud");
        var partHud = hudObj.AddComponent<FireableBossPartHUD>();
        partHud.HitPrefab = UnitHudTemplates.HitLabel;
        partHud.TextColor = new Color(1f, 0.5f, 0f);
        partHud.OnPartDetached(new Vector3(1, 2, 3), 40);

        var label = Assert.Single(host.FindObjectsOfType<HitPointLabel>());
        Assert.Same(parent.Transform, label.Transform.Parent);
        Assert.Equal("-40 hp", label.Text!.Text);
        Assert.Equal(new Color(1f, 0.5f, 0f), label.Text.Color);
        Assert.Equal(new Vector3(1, 2, 3), label.Transform.Position);
        host.Frame();
        Assert.True(label.RigBody!.Velocity.Y > 0f);
        host.RunSeconds(label.Duration * 0.5f);
        // Half-way through its time the label must be partly faded; the next 0.6 of its duration
        // makes 1.1 in all, so it has to be gone.
        Assert.InRange(label.Text.Color.A, 0.05f, 0.95f);
        host.RunSeconds(label.Duration * 0.6f);
        Assert.Empty(host.FindObjectsOfType<HitPointLabel>());
    }

    [Fact]
    public void A_labels_usual_numbers_are_made_as_it_is_built_so_a_fight_shows_them_without_garbage()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        SignalBus.DefaultSpawnParent.Value = new SceneObject("spawned").Transform;
        var label = UnitHudTemplates.HitLabel.Instantiate(Vector3.Zero, Quaternion.Identity, null);

        // The label is built before the counter is read, so the cost of making its texts ahead is
        // left out and only showing them is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1; value <= 500; value++) label.SetValue(value);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("-500 hp", label.Text!.Text);
        Assert.Equal(0, made);
        // Outside the range measured above; only the text is checked here, not what it costs.
        label.SetValue(123456);
        Assert.Equal("-123456 hp", label.Text.Text);
    }

    [Fact]
    public void A_boss_part_shot_off_pops_a_label_of_its_whole_health_where_it_came_off()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = new SceneObject("spawned");
        SignalBus.DefaultSpawnParent.Value = parent.Transform;
        // The bone stays dormant until the part and its HUD are on it. The test never sets the
        // HUD's Part, so the check after switching on shows that it found the part by itself.
        var bone = LevelFixtures.Dormant("bone");
        bone.Transform.Position = new Vector3(0, 3, 0);
        var part = BossFixtures.Part(bone, new Vector3(0.5f, 0, 0), 40);
        var hud = part.SceneObject.AddComponent<FireableBossPartHUD>();
        hud.HitPrefab = UnitHudTemplates.HitLabel;
        bone.SetActive(true);
        Assert.Same(part, hud.Part);

        part.Detach(0f);
        host.Frame();
        var label = Assert.Single(host.FindObjectsOfType<HitPointLabel>());
        Assert.Equal("-40 hp", label.Text!.Text);
        Assert.Equal(Color.White, label.Text.Color);
        // The bone at (0, 3, 0) plus the part's offset of 0.5 gives the point. The 0.2 of slack is
        // there because the label has already had a frame to fly.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 3, 0), label.Transform.Position) < 0.2f);
        host.RunSeconds(1.2f);
        Assert.Empty(host.FindObjectsOfType<HitPointLabel>());
    }

    /// <summary>A value beyond the usual ones whose text was made ahead (a boss part's worth) shows without garbage.</summary>
    [Fact]
    public void A_text_made_ahead_shows_without_garbage_and_one_not_made_is_made_at_its_first_showing()
    {
        using var host = EngineHost.CreateHeadless();
        var label = UnitHudTemplates.HitLabel.Instantiate(Vector3.Zero, Quaternion.Identity);
        label.SetValue(12);
        // The text is made for this format and value together, so the format has to be the one the
        // label uses.
        HitPointLabel.PrepareText(UnitHudTemplates.HitLabelFormat, 7771);
        FrameAllocations.AssertNone("a prepared value's label", 1, () => label.SetValue(7771));
        Assert.Equal("-7771 hp", label.Text!.Text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetValue(7772);
        // The counterpart to the check above: 7772 was not prepared, so it must cost memory, which
        // shows that preparing 7771 is what made it free.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() > before, "a value never seen was shown without making its text");
        Assert.Equal("-7772 hp", label.Text.Text);
    }

    [Fact]
    public void With_no_angle_range_a_label_flies_straight_along_its_direction()
    {
        using var host = EngineHost.CreateHeadless();
        var label = UnitHudTemplates.HitLabel.Instantiate(Vector3.Zero, Quaternion.Identity);
        label.AngleRange = 0f;
        // Gravity would pull on the Y speed, which has to be 0 below.
        label.RigBody!.UseGravity = false;
        label.Direction = new Vector3(1, 0, 0);
        label.PushForce = 2f;
        // The push comes in the first frame, so range, direction and force have to be set before
        // it. Direction (1, 0, 0) times force 2 gives a velocity of (2, 0, 0).
        host.Frame();
        var v = label.RigBody.Velocity;
        Assert.Equal(2f, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }
}

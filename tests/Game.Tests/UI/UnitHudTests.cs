using Content.UI;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

public class UnitHudTests
{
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

    static void Camera(EngineHost host)
    {
        var cam = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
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
        Assert.InRange(hud.Bar.Progress, 0.76f, 0.99f);
        host.RunSeconds(0.3f);
        Assert.Equal(0.75f, hud.Bar.Progress, 3);
        Assert.Equal(new Vector3(4, 2.2f, 2), hud.Transform.Position);

        unit.GetObserver<UnitHealth>()!.SetHealth(0);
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
        Assert.Same(hud, Assert.Single(spawner.SpawnedHuds));
        Assert.Single(host.FindObjectsOfType<HudUnitHealthBar>());
        Assert.Equal(1f, hud.Bar!.Progress);
        Assert.True(hud.Bar.ViewPivot!.SceneObject.ActiveSelf);

        unit.Delete();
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
        host.RunSeconds(0.75f);
        Assert.InRange(reload.Bar.Progress, 0.4f, 0.6f);
        host.RunSeconds(0.8f);
        Assert.False(reload.Bar.ViewPivot.SceneObject.ActiveSelf);
        Assert.Equal(1f, reload.Bar.Progress, 3);
    }

    [Fact]
    public void A_label_shows_its_value_in_its_colour_flies_off_and_goes_after_its_time()
    {
        using var host = EngineHost.CreateHeadless();
        Camera(host);
        var parent = new SceneObject("spawned");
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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1; value <= 500; value++) label.SetValue(value);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("-500 hp", label.Text!.Text);
        Assert.Equal(0, made);
        label.SetValue(123456);
        Assert.Equal("-123456 hp", label.Text.Text);
    }

    [Fact]
    public void A_boss_part_shot_off_pops_a_label_of_its_whole_health_where_it_came_off()
    {
        using var host = EngineHost.CreateHeadless();
        var parent = new SceneObject("spawned");
        SignalBus.DefaultSpawnParent.Value = parent.Transform;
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
        HitPointLabel.PrepareText(UnitHudTemplates.HitLabelFormat, 7771);
        FrameAllocations.AssertNone("a prepared value's label", 1, () => label.SetValue(7771));
        Assert.Equal("-7771 hp", label.Text!.Text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetValue(7772);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() > before, "a value never seen was shown without making its text");
        Assert.Equal("-7772 hp", label.Text.Text);
    }

    [Fact]
    public void With_no_angle_range_a_label_flies_straight_along_its_direction()
    {
        using var host = EngineHost.CreateHeadless();
        var label = UnitHudTemplates.HitLabel.Instantiate(Vector3.Zero, Quaternion.Identity);
        label.AngleRange = 0f;
        label.RigBody!.UseGravity = false;
        label.Direction = new Vector3(1, 0, 0);
        label.PushForce = 2f;
        host.Frame();
        var v = label.RigBody.Velocity;
        Assert.Equal(2f, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }
}

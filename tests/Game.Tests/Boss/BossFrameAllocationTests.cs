using Content.Boss;
using DorivIriver.Korvath;
using Scenes;

namespace Game.Tests;

/// <summary>The boss benchmark's arena, warmed: neither the idle titan nor its busiest attack allocates on the game thread.</summary>
public class BossFrameAllocationTests
{
    [Fact]
    public void A_warm_boss_allocates_nothing_standing_or_at_its_busiest()
    {
        using var scene = new BossScene();
        scene.Host.RunFrames(240);
        FrameAllocations.AssertNone("idle boss", 300, scene.Frame);

        scene.StartAttack();
        scene.Host.RunFrames(240);
        Assert.True(scene.Laser.LaserGuns[0].IsActive, "the sweep never switched the beam on");
        FrameAllocations.AssertNone("boss: laser, zones and shells", 600, scene.Frame);
        Assert.All(scene.ActiveZones, z => Assert.True(z.IsActive));
    }

    /// <summary>Armour shot off after a first piece: setting it to come off makes no garbage, and it still falls and goes.</summary>
    [Fact]
    public void A_boss_part_coming_off_after_a_first_makes_no_garbage()
    {
        using var scene = new BossScene();
        scene.Host.RunFrames(240);
        var parts = scene.Boss.GetComponentsInChildren<FireableBossPart>().ToList();
        Assert.True(parts.Count >= 2, "the boss has too few parts");
        foreach (var p in parts) p.FadeDelay = 0.5f;
        parts[0].Detach(0f);
        scene.Host.RunFrames(60);
        Assert.True(parts[0].IsDestroyed, "the first part never went");

        // one the first did not take with it
        var next = parts.First(p => p.IsAttached);
        FrameAllocations.AssertNone("a part coming off", 1, () => next.Detach(0.1f));
        Assert.False(next.IsAttached);
        scene.Host.RunFrames(60);
        Assert.True(next.IsDestroyed, "the second part never went");
    }

    /// <summary>Each boss's zones of every width it strikes with: their first warning in the fight makes no wedge.</summary>
    [Theory]
    [InlineData(BossTemplates.TitanName)]
    [InlineData(BossTemplates.HornedName)]
    public void A_bosss_first_zone_of_each_width_makes_no_wedge_in_the_fight(string name)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        BossTemplates.Zone.Reserve(4);
        var boss = name == BossTemplates.TitanName ? BossTemplates.Titan : BossTemplates.Horned;
        boss.Instantiate(new Vector3(0, 0, 20f), Quaternion.Identity);
        var sets = name == BossTemplates.TitanName ? new[] { BossTemplates.TitanSweep } : new[] { BossTemplates.HornedStar, BossTemplates.HornedHalves };
        // one zone of a width no boss uses warms the zone's own way through a strike
        Strike(host, Zone(7.5f));
        foreach (var size in sets.SelectMany(s => s.Zones).Select(z => z.Size).Distinct())
        {
            var data = Zone(size);
            FrameAllocations.AssertNone($"{name}: a zone {size}° wide", 1, () => Strike(host, data));
        }
    }

    static VoidZoneData Zone(float size) => new() { Angle = 90f, Size = size, PrepareDuration = 0.2f, AttackDuration = 0.1f, Damage = 0 };

    /// <summary>A zone taken, warned and struck, then gone.</summary>
    static void Strike(EngineHost host, VoidZoneData data)
    {
        var zone = BossTemplates.Zone.Instantiate(Vector3.Zero, Quaternion.Identity);
        zone.Activate(data, 0f, null);
        for (int i = 0; i < 40; i++) host.Frame();
        EngineObject.Destroy(zone.SceneObject);
        host.Frame();
    }
}

/*
 * Checks the two boss templates and the void zone's drawing in headless hosts. One test compares
 * the totals of a fresh boss's health and targets with its armour parts; another lets a boss fight
 * a player until every attack phase has begun and all three kinds of weapon have hit. The zone
 * test compares the direction of the drawn wedge with the angle it was activated with, and with
 * the helper that decides who is inside.
 */
using Content.Boss;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The boss templates: their armour, and a fight in which every phase runs.</summary>
public class BossContentTests
{
    readonly ITestOutputHelper output;
    public BossContentTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Bosses => new() { BossTemplates.TitanName, BossTemplates.HornedName };

    /// <summary>
    /// Any name other than the Titan's gives the horned boss, so a third template needs its own
    /// branch here as well as an entry in Bosses.
    /// </summary>
    static UnitBoss Spawn(string name) => name == BossTemplates.TitanName ? BossTemplates.Titan.Instantiate(Vector3.Zero, Quaternion.Identity) : BossTemplates.Horned.Instantiate(Vector3.Zero, Quaternion.Identity);

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_boss_carries_8_to_16_parts_on_its_bones_and_its_health_is_their_sum(string name)
    {
        using var host = EngineHost.CreateHeadless();
        var boss = Spawn(name);
        host.Frame();
        var handler = boss.GetObserver<UnitMonsterPartsHandler>()!;
        Assert.InRange(handler.Parts.Count, 8, 16);
        Assert.All(handler.Parts, p => Assert.NotNull(p.ParentConstraint?.Source));
        // Each part is a child of the very bone its constraint follows, so the two cannot pull it
        // to different places.
        Assert.All(handler.Parts, p => Assert.Same(p.ParentConstraint!.Source, p.Transform.Parent));
        Assert.Equal(handler.Parts.Sum(p => p.MaxHealth), boss.GetObserver<UnitBossHealth>()!.MaxHealth);
        Assert.Equal(handler.Parts.Count, boss.GetObserver<UnitTargetable>()!.Damagables.Count);
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void In_a_fight_every_phase_runs(string name)
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.Wall(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var player = CombatFixtures.TargetPlayer(new Vector3(0, 0, -11));
        // The player stands still and takes every hit, so the health must outlast a fight of up to
        // 240 s.
        player.GetObserver<UnitHealth>()!.MaxHealth = 1_000_000;
        player.GetObserver<UnitHealth>()!.SetHealth(1_000_000);
        var body = player.GetComponentInChildren<UnitBulletTrigger>()!.SceneObject;
        // The fixture's body is a ball at the feet: lift it to the chest, where a character's body is.
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        int shells = 0, beams = 0, wedges = 0;
        // Each weapon reports to a trigger type of its own, so the three counters show which of
        // them has hit. The laser and void zone triggers are added here, on the same body.
        body.GetComponent<UnitBulletTrigger>()!.OnHit += () => shells++;
        body.AddComponent<UnitLaserTrigger>().OnHit += () => beams++;
        body.AddComponent<UnitVoidZoneTrigger>().OnHit += () => wedges++;
        var boss = Spawn(name);
        boss.Respawn();
        var attacker = boss.GetObserver<UnitPhaseAttacker>()!;
        var begun = new HashSet<UnitAttackPhase>();
        // The handlers are attached before any frame runs, so the first phase is not missed. A
        // phase may be listed more than once; the set and the Distinct below count it a single
        // time.
        foreach (var phase in attacker.AttackPhases) phase.OnBegan += () => { begun.Add(phase); output.WriteLine($"{Time.GameTime:F2} {phase.SceneObject.Name}"); };
        host.Until("every phase begun and each weapon hit", () => begun.Count == attacker.AttackPhases.Distinct().Count() && shells > 0 && beams > 0 && wedges > 0, 240f,
            () => $"began {begun.Count} of {attacker.AttackPhases.Distinct().Count()}; hits: shells {shells}, beams {beams}, wedges {wedges}");
        Assert.True(player.GetObserver<UnitHealth>()!.CurrentHealth < 1_000_000, "the boss hurt the player");
        Assert.True(boss.IsAlive);
    }
}

/// <summary>
/// Ties what the player sees of a void zone to where it strikes, by measuring the warning wedge in
/// world space.
/// </summary>
public class BossZoneLookTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void The_drawn_wedge_lies_flat_and_points_where_the_zone_strikes(float angle)
    {
        using var host = EngineHost.CreateHeadless();
        var zone = BossTemplates.Zone.Instantiate(new Vector3(2, 0, 3), Quaternion.Identity);
        var view = zone.GetComponent<VoidZoneView>()!;
        // The long preparation keeps the zone in its warning stage while the few frames below run.
        zone.Activate(new VoidZoneData { Angle = angle, Size = 30f, PrepareDuration = 1f, AttackDuration = 0.3f }, 0f, null);
        host.RunFrames(3);
        var warning = view.Warning!;
        Assert.True(warning.IsActiveAndEnabled);
        float rad = angle * MathF.PI / 180f;
        // The angle is measured from the X axis towards Z: 60 degrees gives about (0.5, 0, 0.87).
        // The wedge's local X axis must point that way, and its local Y axis must stay upright for
        // it to lie flat.
        var expected = new Vector3(MathF.Cos(rad), 0, MathF.Sin(rad));
        CombatFixtures.AssertClose(expected, Vector3.Normalize(warning.Transform.TransformDirection(Vector3.UnitX)), 1e-3f);
        CombatFixtures.AssertClose(Vector3.UnitY, Vector3.Normalize(warning.Transform.TransformDirection(Vector3.UnitY)), 1e-3f);
        // The wedge's centre lies inside the zone's own test.
        var centre = warning.Bounds.Center;
        Assert.True(VoidZoneHelper.IsInsideZone(zone.Data!, 0f, zone.Transform.Position, centre));
    }
}

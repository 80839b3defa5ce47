/*
 * Checks void zones at three levels: the pure wedge test, a single zone's timeline of delay,
 * warning and strike, and a boss phase that spawns a series of zones. Angles are in degrees on the
 * ground plane, and targets are placed with the same convention the wedge test uses. A strike
 * repeats its checks while it lasts, and the targets count how often they are asked and hit. Tests
 * that run a zone create a host first and advance it until an event or state appears, with a time
 * limit.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.BossFixtures;

namespace Game.Tests;

/// <summary>Void zones: the wedge test, the strike's checks, and the boss phase that plays a series of them.</summary>
public class VoidZoneTests
{
    /// <summary>
    /// 0 degrees points along +X and 90 along +Z, so Direction(180, 5) is (-5, 0, 0) apart from
    /// rounding.
    /// </summary>
    static Vector3 Direction(float degrees, float distance = 1f)
        => new(MathF.Cos(degrees * MathF.PI / 180f) * distance, 0f, MathF.Sin(degrees * MathF.PI / 180f) * distance);

    /// <summary>
    /// Size is the full width, half on each side. A wedge at 90 of size 20 covers 80 to 100, so 85
    /// is inside while 79 and 101 are out; one at 350 of size 40 runs from 330 through 0 to 10.
    /// </summary>
    [Theory]
    // wedge angle, size, offset, target direction, distance → inside
    [InlineData(90f, 20f, 0f, 85f, 1f, true)]
    [InlineData(90f, 20f, 0f, 101f, 1f, false)]
    [InlineData(90f, 20f, 0f, 79f, 1f, false)]
    [InlineData(350f, 40f, 0f, 5f, 1f, true)]     // across 0°
    [InlineData(350f, 40f, 0f, 329f, 1f, false)]
    [InlineData(10f, 40f, 0f, -5f, 1f, true)]     // the other way across 0°
    [InlineData(-30f, 20f, 0f, 330f, 1f, true)]   // negative angles wrap too
    [InlineData(45f, 10f, 0f, 45f, 500f, true)]   // no radius
    [InlineData(0f, 20f, 90f, 95f, 1f, true)]     // the offset turns the wedge
    [InlineData(0f, 20f, 90f, 5f, 1f, false)]
    public void Inside_the_wedge(float angle, float size, float offset, float direction, float distance, bool inside)
    {
        var zone = new VoidZoneData { Angle = angle, Size = size };
        // A centre away from the origin makes the result depend on the direction from the centre,
        // not on the raw position.
        var centre = new Vector3(3f, 0f, -2f);
        Assert.Equal(inside, VoidZoneHelper.IsInsideZone(zone, offset, centre, centre + Direction(direction, distance)));
    }

    [Fact]
    public void The_boundary_counts_as_inside_and_height_is_ignored()
    {
        // Straight along +X is exactly 0°: a wedge at 10° of width 20 reaches it with its edge.
        Assert.True(VoidZoneHelper.IsInsideZone(new VoidZoneData { Angle = 10f, Size = 20f }, 0f, Vector3.Zero, new Vector3(4, 0, 0)));
        // A hundredth of a degree moves the lower edge from 0 to 0.01, just past the target's
        // direction.
        Assert.False(VoidZoneHelper.IsInsideZone(new VoidZoneData { Angle = 10.01f, Size = 20f }, 0f, Vector3.Zero, new Vector3(4, 0, 0)));
        Assert.True(VoidZoneHelper.IsInsideZone(new VoidZoneData { Angle = 0f, Size = 2f }, 0f, Vector3.Zero, new Vector3(4, 50, 0)));
        // A receiver on the zone's centre has direction 0°.
        Assert.True(VoidZoneHelper.IsInsideZone(new VoidZoneData { Angle = 5f, Size = 10f }, 0f, Vector3.One, Vector3.One));
    }

    /// <summary>
    /// Each call makes a fresh instance from the shared Zone prefab, so handlers added by one test
    /// stay on its own copy.
    /// </summary>
    static VoidZone NewZone(Vector3 position = default)
    {
        var zone = Zone.Instantiate(position, Quaternion.Identity);
        return zone;
    }

    [Fact]
    public void A_strike_hits_each_receiver_once_however_many_checks_it_stays_inside()
    {
        using var host = EngineHost.CreateHeadless();
        // The wedge used below covers 10 degrees either side of 0: the targets at 0 and 2 degrees
        // are inside, the one at 180 is not.
        var inside = ZoneTarget(Direction(0f, 5f));
        var refuser = ZoneTarget(Direction(2f, 8f));
        refuser.Accept = false;
        var outside = ZoneTarget(Direction(180f, 5f));
        var zone = NewZone();
        // The 0.5 s strike outlasts the gap between checks, about 0.2 s, so a target standing
        // still is inside for more than one of them.
        var data = new VoidZoneData { Angle = 0f, Size = 20f, PrepareDuration = 0.2f, AttackDuration = 0.5f };
        zone.Activate(data, 0f, null);
        host.Until("the zone over", () => !zone.IsActive, 3f);
        Assert.Equal(1, inside.Hits);
        // Listed before it is asked: a refusal is not asked again in the same activation.
        Assert.Equal(1, refuser.Asks);
        Assert.Equal(0, outside.Asks);

        // A new activation starts with a clean list of receivers, so the same target can be hit
        // again and its total reaches 2.
        zone.Activate(data, 0f, null);
        host.Until("the zone over", () => !zone.IsActive, 3f);
        Assert.Equal(2, inside.Hits);
    }

    [Fact]
    public void Warning_strike_and_checks_follow_the_delays()
    {
        using var host = EngineHost.CreateHeadless();
        var zone = NewZone();
        float prepared = -1f, struck = -1f;
        zone.OnPrepare += () => prepared = Time.GameTime;
        zone.OnActivate += () => struck = Time.GameTime;
        var walker = ZoneTarget(Direction(180f, 5f));
        bool finished = false;
        float start = Time.GameTime;
        // The zone's own Delay of 0.5 s and the extra 1 s argument add up, so the warning is due
        // at 1.5 s and the strike 0.5 s later.
        zone.Activate(new VoidZoneData { Angle = 0f, Size = 20f, Delay = 0.5f, PrepareDuration = 0.5f, AttackDuration = 0.5f }, 1f, () => finished = true);
        // The zone counts as active from the call on, while it is still waiting out its delay.
        Assert.True(zone.IsActive);
        host.Until("the strike", () => struck >= 0f, 5f);
        // Waits end on a frame, so an event may come up to one 0.02 s frame late; the small lower
        // margin absorbs float rounding.
        Assert.InRange(prepared - start, 1.5f - 1e-4f, 1.5f + 0.02f);
        Assert.InRange(struck - prepared, 0.5f - 1e-4f, 0.5f + 0.02f);
        // Walks in after the strike began: hit at the next check.
        host.RunSeconds(0.15f);
        // The walker steps in about 0.15 s after the strike began, between the first check and the
        // next one at about 0.2 s, so the hit time shows which check found it.
        walker.Transform.Position = Direction(0f, 5f);
        host.Until("the zone finished", () => finished, 2f);
        Assert.Equal(1, walker.Hits);
        Assert.InRange(walker.HitTimes[0] - struck, 0.19f, 0.22f);
        Assert.False(zone.IsActive);
    }

    [Fact]
    public void A_strike_of_no_length_warns_and_strikes_but_checks_nothing()
    {
        using var host = EngineHost.CreateHeadless();
        var target = ZoneTarget(Direction(0f, 5f));
        var zone = NewZone();
        int prepares = 0, strikes = 0;
        zone.OnPrepare += () => prepares++;
        zone.OnActivate += () => strikes++;
        // With AttackDuration 0 the target stands in the wedge and is still not asked, though both
        // events are raised once.
        zone.Activate(new VoidZoneData { Angle = 0f, Size = 20f, PrepareDuration = 0.1f, AttackDuration = 0f }, 0f, null);
        host.Until("the zone over", () => !zone.IsActive, 2f);
        Assert.Equal((1, 1, 0), (prepares, strikes, target.Asks));
    }

    /// <summary>
    /// Builds a boss with one zone per delay, at 0, 120, 240 degrees and so on, each 60 wide. The
    /// phase is assigned inside the callback, so Boss has to run it before returning.
    /// </summary>
    static (BossRig rig, BossVoidZonePhase phase) ZoneBoss(params float[] delays)
    {
        BossVoidZonePhase phase = null!;
        var rig = Boss((r, root) =>
        {
            phase = AddPhase<BossVoidZonePhase>(r, root);
            var settings = new VoidZonesSettings { ZonePrefab = Zone, Damage = 7, PrepareDuration = 0.3f, AttackDuration = 0.2f };
            for (int i = 0; i < delays.Length; i++) settings.Zones.Add(new VoidZoneData { Angle = i * 120f, Size = 60f, Delay = delays[i] });
            // Called after the list is filled: Damage is set only on the shared settings, yet each
            // spawned zone's data must show 7.
            settings.ApplyCommonOptions();
            phase.Settings = settings;
            phase.SpawnPivot = root.Transform;
        });
        return (rig, phase);
    }

    [Fact]
    public void The_phase_starts_its_zones_with_cumulative_delays_and_ends_when_all_have_struck()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 30));
        var (_, phase) = ZoneBoss(0.5f, 0.5f, 0.5f);
        host.Until("the void zone phase begun", () => phase.IsActive, 0.5f);
        float began = Time.GameTime;
        var warned = new List<float>();
        // The handlers are attached as soon as the phase is seen active, well before the first
        // warning at 0.5 s, so none is missed.
        foreach (var zone in phase.SpawnedZones) zone.OnPrepare += () => warned.Add(Time.GameTime - began);
        Assert.Equal(3, phase.SpawnedZones.Count);
        Assert.All(phase.SpawnedZones, z => Assert.Equal(7, z.Data!.Damage));
        host.Until("the void zone phase over", () => !phase.IsActive, 5f);
        Assert.Equal(3, warned.Count);
        // Each delay counts from the zone before it, so three delays of 0.5 s give warnings at
        // 0.5, 1.0 and 1.5 s.
        for (int i = 0; i < 3; i++) Assert.InRange(warned[i], 0.5f * (i + 1) - 1e-4f, 0.5f * (i + 1) + 0.02f);
        // The zones are cleared when the phase stops.
        Assert.Empty(phase.SpawnedZones);
    }

    [Fact]
    public void A_phase_stopped_early_removes_its_zones_before_they_strike()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 30));
        var targets = new[] { ZoneTarget(Direction(0f, 5f)), ZoneTarget(Direction(120f, 5f)), ZoneTarget(Direction(240f, 5f)) };
        var (rig, phase) = ZoneBoss(0.5f, 0.5f, 0.5f);
        host.Until("the void zone phase begun", () => phase.IsActive, 0.5f);
        // A copy is needed because the phase empties its own list on stopping, and the zones are
        // examined afterwards.
        var zones = phase.SpawnedZones.ToList();
        // 0.3 s ends before the first zone's 0.5 s delay, so the phase is stopped while its zones
        // are still waiting.
        host.RunSeconds(0.3f);
        rig.Attacker.StopCurrentAttack();
        Assert.False(phase.IsActive);
        Assert.Empty(phase.SpawnedZones);
        // One frame passes before the zones are checked as destroyed, leaving room for removal
        // that completes at the frame's end.
        host.Frame();
        Assert.All(zones, z => Assert.True(z.IsDestroyed));
        host.RunSeconds(0.1f);
        Assert.All(targets, t => Assert.Equal(0, t.Asks));
    }
}

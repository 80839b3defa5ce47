/*
 * Runs a test boss's phase attacker against a player standing ten units ahead, in a headless host.
 * ThreePhases gives the boss recording phases that note when they begin and that a test can refuse
 * or stop, which exposes the order, the pauses and the reasons for stopping. LaserBoss gives it
 * one real laser phase with a gun on its body, and its tests read the body's yaw and the gun's
 * state as time passes. The host and the target have to exist before the boss is stepped, because
 * no phase begins without a target.
 */
using System.Reflection;
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.BossFixtures;

namespace Game.Tests;

/// <summary>The phase attacker: order, pause, stop on hit, taunts, losing the target; and the laser sweep.</summary>
public class PhaseTests
{
    /// <summary>
    /// The phases are added in index order, and that is the order the attacker plays them in. The
    /// array is filled by the callback while Boss runs, so it is complete when the tuple is
    /// returned.
    /// </summary>
    static (BossRig rig, RecordingPhase[] phases) ThreePhases(bool bossAttacker = false, bool model = false, UnitBossData? data = null)
    {
        var phases = new RecordingPhase[3];
        var rig = Boss((r, root) =>
        {
            for (int i = 0; i < 3; i++) phases[i] = AddPhase<RecordingPhase>(r, root);
        }, bossAttacker, model, data);
        return (rig, phases);
    }

    /// <summary>
    /// Idle phases are passed over, so StopAttack reaches just a phase that is running.
    /// </summary>
    static void EndActive(RecordingPhase[] phases)
    {
        foreach (var p in phases) if (p.IsActive) p.StopAttack();
    }

    [Fact]
    public void List_order_wraps_and_a_refused_phase_holds_the_sequence()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phases) = ThreePhases();
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A copy for the lambda. A for loop has one shared variable, so without the copy every
            // handler would add 3, its value after the loop.
            int index = i;
            phases[i].Began = _ => order.Add(index);
        }

        // The first frame finds the target, the next one begins.
        host.Until("the first phase begun", () => order.Count == 1, 0.5f);
        Assert.Equal(new[] { 0 }, order);
        // Phase 1 is not ready: the attacker waits on it and does not skip to 2.
        phases[1].CanBegin = false;
        // Phase 0 is over and phase 1 refuses for 20 frames. The index stays at 0, since it moves
        // on when a phase begins and not when one ends.
        EndActive(phases);
        host.RunFrames(20);
        Assert.Equal(new[] { 0 }, order);
        Assert.Equal(0, rig.Attacker.CurrentPhaseIndex);

        // Each pass lets one phase begin and ends it at once to free the attacker for the next.
        // Three frames give 1, 2 and, wrapping round, 0 again.
        phases[1].CanBegin = true;
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            EndActive(phases);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, order);
    }

    [Fact]
    public void The_pause_runs_from_the_moment_the_phase_stopped()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phases) = ThreePhases();
        rig.Attacker.MinAttackDelay = 1f;
        // Long enough for the first phase to begin even if the 1 s pause has to pass before it.
        host.RunSeconds(1.1f);
        Assert.Single(phases[0].BeginTimes);
        // Keeps the phase running for a while so that its start and its stop lie apart. A pause
        // counted from the start would let the next phase in at least half a second early and fail
        // the lower bound below.
        host.RunSeconds(0.5f);
        float stoppedAt = Time.GameTime;
        phases[0].StopAttack();
        Assert.Equal(stoppedAt, rig.Attacker.LastAttackTime);
        host.Until("the second phase begun", () => phases[1].BeginTimes.Count > 0, 3f);
        float began = phases[1].BeginTimes[0];
        Assert.True(began >= stoppedAt + 1f - 1e-4f, $"began {began - stoppedAt:F3} s after the stop");
        // The attacker looks once a frame, so the start may come up to one frame of 1/60 s after
        // the pause has run out.
        Assert.True(began <= stoppedAt + 1f + 1f / 60f + 1e-4f, $"began {began - stoppedAt:F3} s after the stop");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damage_stops_the_running_phase_only_when_set(bool stopOnHit)
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phases) = ThreePhases(bossAttacker: true, data: new UnitBossData { AttackModeDelay = 0.5f, StopAttackOnHit = stopOnHit });
        // The boss record sets both.
        Assert.Equal(stopOnHit, rig.Attacker.StopAttackOnHit);
        Assert.Equal(0.5f, rig.Attacker.MinAttackDelay);
        // Past the 0.5 s delay, so the first phase is running when the damage comes.
        host.RunSeconds(0.6f);
        Assert.True(phases[0].IsActive);
        rig.Health.TakeDamage(1);
        // Read with no frame after the damage: the stop happens inside TakeDamage, and the pause
        // is counted from that same moment.
        Assert.Equal(!stopOnHit, phases[0].IsActive);
        if (stopOnHit) Assert.Equal(Time.GameTime, rig.Attacker.LastAttackTime);
    }

    [Fact]
    public void No_phase_begins_while_the_boss_taunts_or_is_entering_its_taunt()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phases) = ThreePhases(bossAttacker: true, model: true);
        // Holds the first phase back so that the taunt can start before any attack does.
        phases[0].CanBegin = false;
        host.RunFrames(3);
        var anim = rig.Anim!;
        anim.Taunt();
        host.Frame();
        // The blend into the taunt has begun: that already counts.
        Assert.True(anim.anim!.IsInTransition(0));
        Assert.True(anim.IsTauntMode);
        phases[0].CanBegin = true;
        int tauntFrames = 0;
        // The taunt is asked about again after each frame, because the frame that ends it may also
        // begin the phase. The cap of 600 frames keeps a taunt that never ends from hanging the
        // test.
        while (anim.IsTauntMode && tauntFrames < 600)
        {
            host.Frame();
            tauntFrames++;
            if (anim.IsTauntMode) Assert.Empty(phases[0].BeginTimes);
        }
        // Without this the loop could pass having checked next to nothing.
        Assert.True(tauntFrames > 10, "the taunt should last a while");
        host.Until("the first phase begun after the taunt", () => phases[0].BeginTimes.Count == 1, 1f);
    }

    [Fact]
    public void A_boss_without_phases_never_listens_to_its_health()
    {
        using var host = EngineHost.CreateHeadless();
        CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var idle = Boss();
        var busy = ThreePhases().rig;
        // The listener list is private, so it is read by reflection with its name as a string.
        // Renaming the field in UnitHealth compiles but breaks this test when it runs.
        var field = typeof(UnitHealth).GetField("onDamageTaken", BindingFlags.Instance | BindingFlags.NonPublic)!;
        int Listening(UnitHealth h) => ((DorivIriver.Core.Listeners<int>)field.GetValue(h)!).Count;
        host.RunFrames(5);
        Assert.Equal(0, Listening(idle.Health));
        // The boss with phases is the control: it shows that the count does rise when an attacker
        // listens. After the deaths its count must be back at zero.
        Assert.NotEqual(0, Listening(busy.Health));
        LevelFixtures.Kill(idle.Boss);
        LevelFixtures.Kill(busy.Boss);
        Assert.Equal(0, Listening(busy.Health));
    }

    /// <summary>
    /// The gun is a child of the body, so turning the body is what sweeps the beam. Pass model:
    /// true when the test needs rig.Anim.
    /// </summary>
    static (BossRig rig, BossLaserPhase phase, LaserGun gun) LaserBoss(bool model)
    {
        BossLaserPhase phase = null!;
        LaserGun gun = null!;
        var rig = Boss((r, root) =>
        {
            phase = AddPhase<BossLaserPhase>(r, root);
            phase.Settings = new BossLaserSettings { LaserPrefab = Beam, LaserData = new LaserData { Damage = 5 } };
            gun = LaserGun(new Vector3(0, 2, 0), Quaternion.Identity, r.Body.SceneObject);
            phase.LaserGuns.Add(gun);
        }, bossAttacker: true, model: model);
        return (rig, phase, gun);
    }

    [Fact]
    public void A_sweep_turns_to_one_side_then_sweeps_across_with_the_beams_on()
    {
        using var host = EngineHost.CreateHeadless();
        var player = CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phase, gun) = LaserBoss(model: false);
        host.Until("the laser phase begun", () => phase.IsActive, 0.5f);
        Assert.False(rig.Look.IsFollowingUnitTarget);
        // Preparing: 45 degrees at 30 per second, less the last 5.
        host.Until("the laser on", () => gun.IsActive, 3f);
        // Yaw is signed, so the two sides of the target can be told apart. Turning about 40
        // degrees at 30 per second takes some 1.33 s, which is the middle of the time range
        // checked below.
        float yaw = Vec.SignedAngle(Vec.Forward, rig.Body.Forward, Vec.Up);
        Assert.InRange(yaw, 39f, 41.5f);
        Assert.InRange(Time.GameTime, 1.2f, 1.5f);
        // Sweeping across the target to 45 degrees on the other side at 10 per second.
        host.Until("the sweep over", () => !gun.IsActive, 12f);
        yaw = Vec.SignedAngle(Vec.Forward, rig.Body.Forward, Vec.Up);
        Assert.InRange(yaw, -41.5f, -39f);
        // The boss looks at its target again as soon as the beam is off, while the phase itself
        // stays active a little longer.
        Assert.True(rig.Look.IsFollowingUnitTarget);
        Assert.True(phase.IsActive, "the finish wait still runs");
        host.Until("the laser phase over", () => !phase.IsActive, 1f);
        Assert.True(player.IsAlive);
    }

    [Fact]
    public void The_target_dying_mid_sweep_turns_the_beams_off_and_the_boss_back_to_its_unit_target()
    {
        using var host = EngineHost.CreateHeadless();
        var player = CombatFixtures.TargetPlayer(new Vector3(0, 0, 10));
        var (rig, phase, gun) = LaserBoss(model: true);
        host.Until("the laser on", () => gun.IsActive, 3f);
        // One second into a sweep of about eight, so the beam is well under way when the player
        // dies.
        host.RunSeconds(1f);
        Assert.True(rig.Anim!.IsLaserAttacking);
        LevelFixtures.Kill(player);
        host.Frame();
        // A single frame is enough for the whole clean-up: gun, beam object, phase, animation and
        // look are all checked with no further step.
        Assert.False(gun.IsActive);
        Assert.False(gun.Laser!.SceneObject.ActiveSelf);
        Assert.False(phase.IsActive);
        Assert.False(rig.Anim.IsLaserAttacking);
        Assert.True(rig.Look.IsFollowingUnitTarget);
        // Nothing more happens without a target.
        host.RunSeconds(2f);
        Assert.False(gun.IsActive);
    }
}

/*
 * Checks the facades that stand between the game and the animator: what they write to its
 * parameters, what they read back and the times they work out from clip lengths. Player and
 * Monster build whole units through a template and hand out the facade as well, so a test can
 * raise events on the unit and look at the triggers on its animator. Many checks run no frame
 * after a call, because a trigger stays readable only until the animator uses it. The last tests
 * build small controllers by hand to try the two state behaviours alone.
 */
using Content.Characters;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Animation;

namespace Game.Tests;

/// <summary>The animation facades, their unit observers and the two state behaviours.</summary>
public class AnimationFacadeTests
{
    /// <summary>
    /// The log is captured because some tests look for a warning, or for the absence of one.
    /// </summary>
    static EngineHost Host() => EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });

    /// <summary>
    /// The facade is made inside the template's function, so a captured local carries it out. It is
    /// set only once Instantiate has run that function, which is why the out value is assigned
    /// afterwards.
    /// </summary>
    static UnitPlayer Player(out HumanoidPlayerAnimation anim)
    {
        HumanoidPlayerAnimation? made = null;
        var unit = new Template<UnitPlayer>("player", () =>
        {
            var root = new SceneObject("Player");
            var u = root.AddComponent<UnitPlayer>();
            root.AddComponent<UnitPlayerAnimation>().ConnectToActor();
            made = CharacterFactory.BuildPlayer(root.Transform);
            return u;
        }).Instantiate(Vector3.Zero, Quaternion.Identity);
        anim = made!;
        return unit;
    }

    /// <summary>
    /// Built like Player. The taunt probability defaults to 1, so tests that look at other triggers
    /// pass 0 to keep a taunt on respawn out of the way.
    /// </summary>
    static UnitMonster Monster(out HumanoidMonsterAnimation anim, float tauntProbability = 1f, CharacterKind kind = CharacterKind.Runner)
    {
        HumanoidMonsterAnimation? made = null;
        var unit = new Template<UnitMonster>("monster", () =>
        {
            var root = new SceneObject("Monster");
            var u = root.AddComponent<UnitMonster>();
            root.AddComponent<UnitMonsterAnimation>().RespawnTauntProbability = tauntProbability;
            made = CharacterFactory.BuildMonster(kind, root.Transform);
            return u;
        }).Instantiate(Vector3.Zero, Quaternion.Identity);
        anim = made!;
        return unit;
    }

    /// <summary>
    /// The multiplier is clip length over wanted duration, and the delay is the time point over the
    /// multiplier. Second row: 1.2 / 0.6 = 2 and 0.7 / 2 = 0.35. Third row, slowed down: 1.2 / 2.4
    /// = 0.5 and 0.7 / 0.5 = 1.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 2f, 0.5f)]  // a 2 s clip played in 1 s: the blow at 1 s of clip lands after 0.5 s
    [InlineData(1.2f, 0.7f, 0.6f, 2f, 0.35f)]
    [InlineData(1.2f, 0.7f, 2.4f, 0.5f, 1.4f)]
    public void Melee_duration_writes_the_multiplier_and_gives_the_real_delay_to_the_blow(float clip, float timePoint, float duration, float multiplier, float delay)
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.Runner);
        anim.meleeClip = new AnimationClip("melee", clip);
        anim.meleeTimePoint = timePoint;
        anim.SetMeleeAttackDuration(duration);
        Assert.Equal(multiplier, anim.anim!.GetFloat("MeleeMultiplier"), 4);
        Assert.Equal(delay, anim.MeleeAttackDelay, 4);
    }

    [Fact]
    public void Throw_timing_follows_the_clip_and_without_a_clip_the_multiplier_is_zero()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.BossTitan);
        anim.attackClip = new AnimationClip("throw", 1.5f);
        anim.attackTimePoint = 0.9f;
        // 1.5 seconds of clip stretched to 3 give a multiplier of 0.5, and the release at 0.9 then
        // comes after 0.9 / 0.5 = 1.8 seconds.
        anim.SetThrowAttackDuration(3f);
        Assert.Equal(0.5f, anim.anim!.GetFloat("AttackMultiplier"), 4);
        Assert.Equal(1.8f, anim.ThrowAttackDelay, 4);

        // No clip counts as length 0, so the multiplier becomes 0 / 3 = 0.
        anim.attackClip = null;
        Assert.Equal(0f, anim.attackAnimDuration);
        anim.SetThrowAttackDuration(3f);
        Assert.Equal(0f, anim.anim.GetFloat("AttackMultiplier"));
        // A stopped throw has no release moment to wait for: it answers at once rather than never.
        Assert.Equal(0f, anim.ThrowAttackDelay);
    }

    [Fact]
    public void A_duration_of_zero_leaves_the_speed_as_it_was_and_says_so()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.Brute);
        anim.SetMeleeAttackDuration(0.6f);
        float before = anim.anim!.GetFloat("MeleeMultiplier");
        // Clip length over zero has no usable result, so the call must leave the earlier
        // multiplier in place and log a warning that names the parameter.
        anim.SetMeleeAttackDuration(0f);
        Assert.Equal(before, anim.anim.GetFloat("MeleeMultiplier"));
        Assert.Contains(host.Log.Warnings, e => e.Message.Contains("MeleeMultiplier"));
    }

    [Fact]
    public void Laser_durations_come_from_their_clips_and_the_prepare_multiplier()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.BossHorned);
        anim.laserPrepareClip = new AnimationClip("prepare", 2f);
        anim.laserFinishClip = new AnimationClip("finish", 0.8f);
        // The prepare clip of 2 seconds at four times the speed takes 0.5. The finish clip is not
        // scaled by this multiplier and keeps its 0.8.
        anim.anim!.SetFloat("LaserPrepareMultiplier", 4f);
        Assert.Equal(0.5f, anim.LaserPrepareDuration, 4);
        Assert.Equal(0.8f, anim.LaserFinishDuration, 4);
        anim.laserPrepareClip = null;
        anim.laserFinishClip = null;
        Assert.Equal(0f, anim.LaserPrepareDuration);
        Assert.Equal(0f, anim.LaserFinishDuration);
    }

    [Theory]
    [InlineData("Taunt")]
    [InlineData("Melee")]
    public void The_mode_tests_hold_during_the_blend_into_the_state_and_while_it_plays(string state)
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.Brute);
        // Picks the mode test that belongs to the state under test, so both rows share the steps
        // below.
        bool Mode() => state == "Taunt" ? anim.IsTauntMode : anim.IsMeleeMode;
        host.RunFrames(3);
        Assert.False(Mode());
        if (state == "Taunt") anim.Taunt(); else anim.MeleeAttack();
        host.RunFrames(1);
        var a = anim.anim!;
        // After one frame the animator is still blending and reports the old state as current. The
        // mode must already read true, or a caller asking at this point would take the action for
        // finished.
        Assert.True(a.IsInTransition(0));
        Assert.False(a.GetCurrentStateInfo(0).IsName(state));
        Assert.True(Mode());
        host.RunSeconds(0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(state));
        Assert.True(Mode());
        host.Until("the action mode over", () => !Mode(), 3f);
        // The mode may end as soon as the blend back begins, so Idle is accepted as the current or
        // as the next state.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle") || a.GetNextStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Death_writes_alive_false_and_its_type_before_the_trigger_and_plays_that_death()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildMonster(CharacterKind.Gunner);
        // Raises the gun first, so that the later check on the gun layer shows it coming down.
        anim.IsGunShooting = true;
        host.RunFrames(3);
        anim.Death(2);
        var a = anim.anim!;
        // Read before a frame runs, while the trigger is still waiting; the death state itself is
        // checked after half a second.
        Assert.False(a.GetBool("Alive"));
        Assert.Equal(2, a.GetInteger("DeathType"));
        Assert.True(a.IsTriggerSet("Death"));
        host.RunSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Death.Death 2"));
        // Dead: the gun comes down and no later request leaves the death.
        Assert.True(a.GetCurrentStateInfo(CharacterControllers.MonsterGunLayer).IsName("Idle"));
        // Three requests that would move a living monster; half a second later it must still be in
        // the same death state.
        anim.Taunt();
        anim.MeleeAttack();
        anim.Victory();
        host.RunSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Death.Death 2"));
    }

    [Fact]
    public void A_monster_dies_with_a_type_of_0_1_or_2_and_each_comes_up()
    {
        using var host = Host();
        var unit = Monster(out var anim, tauntProbability: 0f);
        var seen = new HashSet<int>();
        // The type varies from death to death, so the rounds are many. If the three were equally
        // likely, the chance of missing one in 60 rounds would be below one in a billion.
        for (int i = 0; i < 60; i++)
        {
            unit.Respawn();
            unit.Death();
            int type = anim.anim!.GetInteger("DeathType");
            Assert.InRange(type, 0, 2);
            seen.Add(type);
        }
        // Sorted first, because the order in which the types turn up does not matter.
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(t => t));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_monster_taunts_on_respawn_by_its_probability(float probability, bool taunts)
    {
        using var host = Host();
        var unit = Monster(out var anim, probability);
        for (int i = 0; i < 20; i++)
        {
            // No frame runs in this loop, so a trigger from the last round would still be set and
            // could hide a respawn without a taunt.
            anim.anim!.ResetTrigger("Taunt");
            unit.Respawn();
            Assert.Equal(taunts, anim.anim.IsTriggerSet("Taunt"));
            // Dies before the next round, so that Respawn starts from a dead monster each time.
            // Probabilities of 1 and 0 leave nothing to chance.
            unit.Death();
        }
    }

    [Fact]
    public void A_monster_cheers_when_the_player_falls_only_while_it_lives()
    {
        using var host = Host();
        var player = Player(out _);
        var unit = Monster(out var anim, 0f);
        var other = Monster(out var otherAnim, 0f);
        player.Respawn();
        unit.Respawn();
        other.Respawn();
        // Dead before the player falls, so this monster has to stay silent while the other cheers.
        other.Death();
        unit.Respawn(); // twice alive: still one listener
        player.Death();
        Assert.True(anim.anim!.IsTriggerSet("Victory"));
        Assert.False(otherAnim.anim!.IsTriggerSet("Victory"));

        anim.anim.ResetTrigger("Victory");
        // One death must take the monster off the player's fall completely. A second listener left
        // by the doubled respawn would set the trigger again here.
        unit.Death();
        player.Respawn();
        player.Death();
        Assert.False(anim.anim.IsTriggerSet("Victory"));
    }

    [Fact]
    public void The_player_cheers_when_the_boss_dies_and_flinches_on_damage_until_its_own_death()
    {
        using var host = Host();
        var player = Player(out var anim);
        var a = anim.anim!;
        player.Respawn();
        player.Respawn(); // a second respawn adds no second listener
        // The events are raised directly on the signal bus, so the test needs no boss and no real
        // damage.
        SignalBus.BossDead.Raise();
        Assert.True(a.IsTriggerSet("Victory"));
        SignalBus.PlayerDamage.Raise(5);
        Assert.True(a.IsTriggerSet("Hit"));

        // Both triggers are still set because no frame has run; they are cleared so the checks
        // after the death mean something.
        a.ResetTrigger("Victory");
        a.ResetTrigger("Hit");
        player.Death();
        Assert.True(a.IsTriggerSet("Death"));
        // If the doubled respawn had added a listener that the death did not remove, these two
        // events would set the triggers once more.
        SignalBus.BossDead.Raise();
        SignalBus.PlayerDamage.Raise(5);
        Assert.False(a.IsTriggerSet("Victory"));
        Assert.False(a.IsTriggerSet("Hit"));
    }

    [Fact]
    public void The_observers_find_their_facade_below_the_unit_when_none_was_set()
    {
        using var host = Host();
        var player = Player(out var anim);
        // The template never hands the facade to the observer, so the observer has to find it
        // below the unit by itself.
        Assert.Same(anim, player.GetObserver<UnitPlayerAnimation>()!.Anim);
        var monster = Monster(out var manim);
        Assert.Same(manim, monster.GetObserver<UnitMonsterAnimation>()!.Anim);
    }

    [Fact]
    public void Without_an_animator_the_facades_read_as_off_and_writes_do_nothing()
    {
        using var host = Host();
        // An object with facades but no Animator. The writes come first, so the reads below also
        // show that no value was kept.
        var o = new SceneObject("bare");
        var player = o.AddComponent<HumanoidPlayerAnimation>();
        var monster = o.AddComponent<HumanoidMonsterAnimation>();
        var turret = o.AddComponent<TurretAnimation>();
        player.IsRunning = true;
        player.RunSpeed = 2f;
        player.Parkour(ParkourTrick.Slide);
        Assert.False(player.IsRunning);
        Assert.False(player.IsShooting);
        Assert.False(player.IsMovingRight);
        Assert.False(player.IsParkouring);
        Assert.Equal(0f, player.RunSpeed);
        Assert.Equal(0f, player.ShootRunLayerWeight);
        Assert.Equal(0f, player.ThrowLayerWeight);
        Assert.Equal(Vector2.Zero, player.MoveVector);
        Assert.Equal(0f, player.ThrowDuration);
        Assert.False(turret.IsShooting);
        Assert.False(turret.IsReady);
        // The neutral shoot speed is 1, unlike the other numbers here, which read 0.
        Assert.Equal(1f, turret.ShootSpeed);
        Assert.Equal(0f, monster.MeleeAttackDelay);
        Assert.Equal(0f, monster.ThrowAttackDelay);
        Assert.False(monster.IsTauntMode);
        // With no informer to pass it to, the callback is dropped and reads back as null.
        monster.OnAnimMove = (_, _) => { };
        Assert.Null(monster.OnAnimMove);
        // Working without an animator is silent, unlike the zero duration above, which logs a
        // warning.
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Root_motion_reaches_the_game_through_the_facade_and_the_informer()
    {
        using var host = Host();
        var player = CharacterFactory.BuildPlayer();
        var monster = CharacterFactory.BuildMonster(CharacterKind.Runner);
        int playerCalls = 0;
        var monsterMoves = Vector3.Zero;
        // The check runs inside the callback, so it compares the delta of that very frame with
        // AnimDelta.
        player.OnAnimMove = (d, r) => { playerCalls++; Assert.Equal(player.AnimDelta, d); };
        Action<Vector3, Quaternion> relay = (d, _) => monsterMoves += d;
        monster.OnAnimMove = relay;
        // The monster's callback is handed on to its informer as the same delegate, not wrapped in
        // another.
        Assert.Same(relay, monster.animInformer!.OnAnimMove);
        monster.IsRunning = true;
        host.RunSeconds(1f);
        // One second is 60 frames, and each makes exactly one call.
        Assert.Equal(60, playerCalls);
        Assert.True(monsterMoves.Z > 2f);
        // The movement was reported but not applied: the transform stays at zero, and moving the
        // monster is left to whoever listens.
        Assert.Equal(Vector3.Zero, monster.Transform.Position);
    }

    /// <summary>Layer 1 with an idle state and an action state, both carrying the behaviour with its defaults.</summary>
    static Animator LayerRig(out AnimatorController c)
    {
        c = new AnimatorController("layers");
        c.AddBool("Act");
        c.AddState("Base");
        var layer = c.AddLayer("Upper", 0.5f);
        var idle = layer.AddState("Idle");
        var act = layer.AddState("Act");
        idle.AddBehaviour(new LayerWeightAutoZero());
        act.AddBehaviour(new LayerWeightAutoZero());
        idle.AddTransition(act).If("Act").WithDuration(0);
        // Duration 0 means no blend, so two frames are enough in the test to see the change of
        // state.
        act.AddTransition(idle).IfNot("Act").WithDuration(0);
        var o = new SceneObject("rig");
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;
        return anim;
    }

    [Fact]
    public void Leaving_idle_fades_the_layer_in_and_leaving_any_other_state_switches_it_off()
    {
        using var host = Host();
        var anim = LayerRig(out _);
        host.RunFrames(2);
        Assert.Equal(0.5f, anim.GetLayerWeight(1));
        anim.SetBool("Act", true);
        host.RunFrames(2);
        // Two frames after Idle is left the fade is under way: the weight reads 0.2, not the
        // layer's own 0.5.
        Assert.Equal(0.2f, anim.GetLayerWeight(1));
        anim.SetBool("Act", false);
        host.RunFrames(2);
        // Leaving Act has no fade out; the weight is already 0 after two frames.
        Assert.Equal(0f, anim.GetLayerWeight(1));
    }

    [Fact]
    public void A_sub_state_monitor_holds_its_bool_while_the_state_plays()
    {
        using var host = Host();
        var c = new AnimatorController("monitor");
        c.AddBool("Go");
        c.AddBool("Inside");
        var idle = c.AddState("Idle");
        var busy = c.AddState("Busy");
        // The behaviour finds its parameter by name, so the name must match the bool declared on
        // the controller above.
        busy.AddBehaviour(new SubStateMonitor { stateBoolName = "Inside" });
        idle.AddTransition(busy).If("Go").WithDuration(0);
        busy.AddTransition(idle).IfNot("Go").WithDuration(0);
        var anim = new SceneObject("rig").AddComponent<Animator>();
        anim.Controller = c;
        host.RunFrames(2);
        // Idle carries no monitor, so the bool keeps its starting value of false until Busy is
        // entered.
        Assert.False(anim.GetBool("Inside"));
        anim.SetBool("Go", true);
        host.RunFrames(2);
        Assert.True(anim.GetBool("Inside"));
        anim.SetBool("Go", false);
        host.RunFrames(2);
        // The monitor must also clear the bool on leaving, or the game would go on reading the
        // sub-state as active.
        Assert.False(anim.GetBool("Inside"));
    }
}

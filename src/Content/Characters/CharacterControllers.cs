/*
 * Builds the state machines that choose which clip a character plays, driven by the parameters its
 * animation facade sets. For caches one controller per build, and Create picks the player or
 * monster layout by the build's kind and fills it from CharacterClips. Both layouts put whole-body
 * states on the base layer, add masked upper-body layers over it and finish with the additive
 * layer from AddHitLayer. A layer's index follows from the order of the AddLayer calls, and the
 * index constants repeat that order, so neither can change alone.
 */
using System.Collections.Concurrent;
using DorivIriver.Korvath;
using Engine.Animation;

namespace Content.Characters;

/// <summary>
/// The animation controllers, built in code: one layout for the player and one for monsters and bosses, filled
/// with each build's clips. Parameter names are the ones the animation facades use by default.
/// </summary>
public static class CharacterControllers
{
    // Player parameters.
    public const string Running = "Running";
    public const string Shooting = "Shooting";
    public const string RunSpeed = "RunSpeed";
    public const string Death = "Death";
    public const string Victory = "Victory";
    public const string Hit = "Hit";
    public const string VelocityX = "VelocityX";
    public const string VelocityY = "VelocityY";
    public const string IsMovingRight = "IsMovingRight";
    public const string Throw = "Throw";
    public const string Parkour = "Parkour";
    /// <summary>
    /// Read on entry to the parkour group to choose the trick, so it needs its value by the time
    /// the Parkour trigger is taken.
    /// </summary>
    public const string ParkourTrick = "ParkourTrick";
    public const string ParkourStateFlag = "ParkourStateFlag";
    // Monster parameters (with Running, Death, Victory, Hit).
    public const string ZoneAttack = "ZoneAttack";
    public const string GunShooting = "GunShooting";
    /// <summary>
    /// Starts true and gates the run, the attacks, the taunt, victory and the gun pose. The Death
    /// trigger works without it, so a monster can still fall once the flag has dropped.
    /// </summary>
    public const string Alive = "Alive";
    /// <summary>
    /// Index into CharacterClips.Deaths, read on entry to the death group, so it needs its value by
    /// the time the Death trigger is taken.
    /// </summary>
    public const string DeathType = "DeathType";
    public const string Taunt = "Taunt";
    public const string Attacking = "Attacking";
    public const string AttackMultiplier = "AttackMultiplier";
    public const string LaserAttacking = "LaserAttacking";
    public const string LaserPrepareMultiplier = "LaserPrepareMultiplier";
    public const string MeleeAttack = "MeleeAttack";
    public const string MeleeMultiplier = "MeleeMultiplier";

    // States the game tests by name, and the user names of the transitions into them.
    public const string IdleState = "Idle";
    public const string TauntState = "Taunt";
    public const string MeleeState = "Melee";
    public const string ParkourGroup = "Parkour";

    // Layer indices the facades rely on.
    public const int PlayerShootRunLayer = HumanoidPlayerAnimation.ShootRunLayer;
    public const int PlayerThrowLayer = HumanoidPlayerAnimation.ThrowLayer;
    /// <summary>
    /// The base layer is 0 and CreatePlayer then adds Shoot Run, Throw and Hit, which makes this 3.
    /// A layer inserted before Hit would shift it.
    /// </summary>
    public const int PlayerHitLayer = 3;
    public const int MonsterGunLayer = 1;
    /// <summary>
    /// Lower than the player's, because monsters have a single layer, the gun, between the base and
    /// the hit.
    /// </summary>
    public const int MonsterHitLayer = 2;

    /// <summary>
    /// The controller from For is shared by the models CharacterFactory builds, so altering it
    /// affects them all; Create returns a separate one.
    /// </summary>
    static readonly ConcurrentDictionary<HumanoidBuild, AnimatorController> cache = new();

    /// <summary>The shared controller of a build.</summary>
    public static AnimatorController For(HumanoidBuild build) => cache.GetOrAdd(build, Create);

    /// <summary>A new controller for a build (the player's layout for the player, the monsters' for the rest).</summary>
    public static AnimatorController Create(HumanoidBuild build)
        => build.Kind == CharacterKind.Player ? CreatePlayer(CharacterClips.For(build)) : CreateMonster(CharacterClips.For(build));

    public static AnimatorController CreatePlayer(CharacterClips clips)
    {
        var c = new AnimatorController(clips.Build.Name + " Player");
        // RunSpeed multiplies the speed of the run state, so it starts at 1; at 0 the run would
        // freeze on one frame.
        c.AddBool(Running); c.AddBool(Shooting); c.AddFloat(RunSpeed, 1f);
        c.AddTrigger(Death); c.AddTrigger(Victory); c.AddTrigger(Hit);
        c.AddFloat(VelocityX); c.AddFloat(VelocityY); c.AddBool(IsMovingRight, true);
        c.AddTrigger(Throw); c.AddTrigger(Parkour); c.AddInt(ParkourTrick); c.AddBool(ParkourStateFlag);

        var root = c.BaseLayer.StateMachine;
        var idle = root.AddState(IdleState, clips.Idle);
        var run = root.AddState("Run", clips.Run).WithSpeed(1f, RunSpeed);
        var shoot = root.AddState("Shoot", clips.Shoot);
        var death = root.AddState("Death", clips.Deaths[0]);
        var victory = root.AddState("Victory", clips.Victory);
        var parkour = root.AddStateMachine(ParkourGroup);
        var jump = parkour.AddState("Jump", clips.Jump);
        var barrier = parkour.AddState("Barrier", clips.Vault);
        var slide = parkour.AddState("Slide", clips.Slide);
        // The enum is written with its full namespace because the plain name ParkourTrick means
        // the string constant inside this class.
        parkour.AddEntryTransition(jump).Equal(ParkourTrick, (int)DorivIriver.Korvath.ParkourTrick.Jump);
        parkour.AddEntryTransition(barrier).Equal(ParkourTrick, (int)DorivIriver.Korvath.ParkourTrick.Barrier);
        parkour.AddEntryTransition(slide).Equal(ParkourTrick, (int)DorivIriver.Korvath.ParkourTrick.Slide);
        // The parkour component waits on this flag to learn when the trick is over.
        parkour.AddBehaviour(new SubStateMonitor { stateBoolName = ParkourStateFlag });

        idle.AddTransition(run).If(Running).WithDuration(0.12f);
        // Shooting takes over the whole body only while standing. With Running also set, the base
        // layer stays in the run and the Shoot Run layer adds the gun arms.
        idle.AddTransition(shoot).If(Shooting).IfNot(Running).WithDuration(0.1f);
        run.AddTransition(idle).IfNot(Running).WithDuration(0.15f);
        shoot.AddTransition(run).If(Running).WithDuration(0.12f);
        shoot.AddTransition(idle).IfNot(Shooting).WithDuration(0.15f);
        // A trick may leave at 90% of its clip, 0.72 s into the 0.8 s jump, which keeps its last
        // tenth for the blend. Running then decides between run and idle, so exactly one of the
        // two transitions fits.
        foreach (var trick in new[] { jump, barrier, slide })
        {
            trick.AddTransition(run).If(Running).WithExitTime(0.9f).WithDuration(0.1f);
            trick.AddTransition(idle).IfNot(Running).WithExitTime(0.9f).WithDuration(0.15f);
        }
        // Neither death nor victory has a transition of its own leading out, so the character
        // stays there until another any-state trigger or a direct Play moves it.
        root.AddAnyStateTransition(death).If(Death).WithDuration(0.1f);
        root.AddAnyStateTransition(victory).If(Victory).WithDuration(0.2f);
        root.AddAnyStateTransition(parkour).If(Parkour).WithDuration(0.08f).Named(ParkourGroup);

        // Layer 1: shooting while running, over the upper body.
        var shootRunLayer = c.AddLayer("Shoot Run", 0f).SetMask(HumanoidBones.UpperBody);
        var srIdle = shootRunLayer.AddState(IdleState);
        var srShoot = shootRunLayer.AddState("Shoot Run", clips.ShootRun);
        srIdle.AddTransition(srShoot).If(Shooting).If(Running).WithDuration(0.1f);
        // Conditions chained on one transition must all hold, so leaving when either flag drops
        // takes two transitions.
        srShoot.AddTransition(srIdle).IfNot(Shooting).WithDuration(0.15f);
        srShoot.AddTransition(srIdle).IfNot(Running).WithDuration(0.15f);
        AutoZero(1f, srIdle, srShoot);

        // Layer 2: the grenade throw, over the upper body; a new throw restarts it.
        var throwLayer = c.AddLayer("Throw", 0f).SetMask(HumanoidBones.UpperBody);
        var thIdle = throwLayer.AddState(IdleState);
        var thThrow = throwLayer.AddState("Throw", clips.Throw);
        throwLayer.StateMachine.AddAnyStateTransition(thThrow).If(Throw).AllowSelf().WithDuration(0.06f);
        thThrow.AddTransition(thIdle).WithExitTime(1f).WithDuration(0.12f);
        AutoZero(1f, thIdle, thThrow);

        AddHitLayer(c, clips);
        return c;
    }

    public static AnimatorController CreateMonster(CharacterClips clips)
    {
        var c = new AnimatorController(clips.Build.Name + " Monster");
        c.AddTrigger(Victory); c.AddTrigger(Hit); c.AddTrigger(ZoneAttack); c.AddBool(GunShooting); c.AddBool(Running);
        c.AddBool(Alive, true); c.AddTrigger(Death); c.AddInt(DeathType); c.AddTrigger(Taunt);
        // The multipliers scale the speed of their states and start at 1, so the clips run at
        // their keyed length until a duration is set. A multiplier of 2 plays the 1.2 s laser
        // preparation in 0.6 s.
        c.AddBool(Attacking); c.AddFloat(AttackMultiplier, 1f); c.AddBool(LaserAttacking); c.AddFloat(LaserPrepareMultiplier, 1f);
        c.AddTrigger(MeleeAttack); c.AddFloat(MeleeMultiplier, 1f);

        var root = c.BaseLayer.StateMachine;
        var idle = root.AddState(IdleState, clips.Idle);
        var run = root.AddState("Run", clips.Run);
        var melee = root.AddState(MeleeState, clips.Melee).WithSpeed(1f, MeleeMultiplier);
        var taunt = root.AddState(TauntState, clips.Taunt);
        var victory = root.AddState("Victory", clips.Victory);
        var zone = root.AddState("Zone Attack", clips.ZoneAttack);
        var artillery = root.AddState("Artillery", clips.ArtilleryThrow).WithSpeed(1f, AttackMultiplier);
        var prepare = root.AddState("Laser Prepare", clips.LaserPrepare).WithSpeed(1f, LaserPrepareMultiplier);
        var laser = root.AddState("Laser", clips.LaserLoop);
        var finish = root.AddState("Laser Finish", clips.LaserFinish);
        var death = root.AddStateMachine("Death");
        // One state per death clip, entered when DeathType equals its index, so a clip appended to
        // Deaths gets its state without a change here.
        for (int i = 0; i < clips.Deaths.Length; i++)
        {
            var d = death.AddState("Death " + i, clips.Deaths[i]);
            death.AddEntryTransition(d).Equal(DeathType, i);
        }

        idle.AddTransition(run).If(Running).If(Alive).WithDuration(0.15f);
        run.AddTransition(idle).IfNot(Running).WithDuration(0.15f);
        // Artillery and laser start only from idle or run. Their flags are bools rather than
        // triggers, so one raised during a melee or taunt still holds when that clip returns to
        // idle.
        foreach (var from in new[] { idle, run })
        {
            from.AddTransition(artillery).If(Attacking).If(Alive).WithDuration(0.15f);
            from.AddTransition(prepare).If(LaserAttacking).If(Alive).WithDuration(0.15f);
        }
        // Has no exit time: the clip loops for as long as Attacking holds and can be left partway
        // through a throw.
        artillery.AddTransition(idle).IfNot(Attacking).WithDuration(0.2f);
        // A full preparation leads into the beam loop, while dropping LaserAttacking early goes
        // straight to the finish, so both ways wind down through the same clip.
        prepare.AddTransition(laser).WithExitTime(1f).WithDuration(0.1f);
        prepare.AddTransition(finish).IfNot(LaserAttacking).WithDuration(0.15f);
        laser.AddTransition(finish).IfNot(LaserAttacking).WithDuration(0.1f);
        finish.AddTransition(idle).WithExitTime(1f).WithDuration(0.15f);
        melee.AddTransition(idle).WithExitTime(1f).WithDuration(0.12f);
        taunt.AddTransition(idle).WithExitTime(1f).WithDuration(0.2f);
        zone.AddTransition(idle).WithExitTime(1f).WithDuration(0.2f);

        root.AddAnyStateTransition(death).If(Death).WithDuration(0.1f);
        // The attack logic tests these user names while the blend into the state runs.
        root.AddAnyStateTransition(taunt).If(Taunt).If(Alive).WithDuration(0.15f).Named(TauntState);
        root.AddAnyStateTransition(melee).If(MeleeAttack).If(Alive).WithDuration(0.08f).Named(MeleeState);
        root.AddAnyStateTransition(zone).If(ZoneAttack).If(Alive).WithDuration(0.1f);
        root.AddAnyStateTransition(victory).If(Victory).If(Alive).WithDuration(0.2f);

        // Layer 1: the gun held up, standing or walking.
        var gunLayer = c.AddLayer("Gun", 1f).SetMask(HumanoidBones.UpperBody);
        // Has no clip, which leaves the arms to the base layer although this layer's weight is 1
        // from the start.
        var gIdle = gunLayer.AddState(IdleState);
        var gAim = gunLayer.AddState("Gun Shooting", clips.GunAim);
        gIdle.AddTransition(gAim).If(GunShooting).If(Alive).WithDuration(0.12f);
        gAim.AddTransition(gIdle).IfNot(GunShooting).WithDuration(0.15f);
        // Lowers the gun when the monster dies even if GunShooting is still set, so the arms
        // follow the death clip.
        gAim.AddTransition(gIdle).IfNot(Alive).WithDuration(0.1f);

        AddHitLayer(c, clips);
        return c;
    }

    // A recoil added on top of whatever the body does, so a hit never cuts an attack short.
    static void AddHitLayer(AnimatorController c, CharacterClips clips)
    {
        var layer = c.AddLayer("Hit", 1f, LayerBlending.Additive).SetMask(HumanoidBones.UpperBody);
        var idle = layer.AddState(IdleState);
        var hit = layer.AddState("Hit", clips.Hit);
        // AllowSelf lets a second hit restart the recoil while the first is still playing.
        layer.StateMachine.AddAnyStateTransition(hit).If(Hit).AllowSelf().WithDuration(0.04f);
        hit.AddTransition(idle).WithExitTime(1f).WithDuration(0.05f);
    }

    /// <summary>
    /// Gives each state its own behaviour instance. The behaviour finds the resting state by name,
    /// so the idle states of these layers must be called IdleState.
    /// </summary>
    static void AutoZero(float activeWeight, params AnimatorState[] states)
    {
        foreach (var s in states) s.AddBehaviour(new LayerWeightAutoZero { activeLayerWeight = activeWeight, idleStateName = IdleState });
    }
}

/*
 * Drives single monsters against one player on a headless host and checks their path finding,
 * chase and melee. The fixture sets up the host, a flat mesh and the player, and logs the game
 * time of each damage event the player raises. Its factory builds a monster with only the parts a
 * test asks for. Tests then advance the host by frames or seconds and read the monster's observers
 * or that log, so timing is measured in game time.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>Monsters: destinations snapped onto the mesh, the chase and its arrival, the melee rhythm.</summary>
public class MonsterTests
{
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host already exists when the
        /// mesh and the player are created.
        /// </summary>
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly UnitPlayer Player;
        public readonly List<float> Blows = new();

        public Fixture(Vector3 playerAt)
        {
            FlatNavMesh();
            Player = TargetPlayer(playerAt);
            // One entry per damage event: the count gives the number of blows, and the gaps
            // between entries give their rhythm.
            Player.GetObserver<UnitHealth>()!.OnDamageTaken += _ => Blows.Add(Time.GameTime);
        }

        /// <summary>
        /// Builds the monster while it is dormant, then activates and respawns it, so the chosen
        /// parts are all in place when its life begins. Leaving out chase gives a monster that
        /// stands where it was put; leaving out the animation gives one that strikes without a clip
        /// to time the blow.
        /// </summary>
        public UnitMonster Monster(Vector3 at, bool chase = true, bool melee = false, float delay = 0f, bool withAnimation = false, bool body = false)
        {
            var root = DormantMonster("runner", at);
            // Well beyond the 15 units that is the farthest a player starts from a monster in
            // these tests, so finding the target is never what limits a result.
            root.AddComponent<UnitTargetFinder>().Range = 50f;
            if (withAnimation) AddMeleeModel(root);
            if (chase)
            {
                var agent = root.AddComponent<NavAgent>();
                root.AddComponent<UnitPathFinder>().NavAgent = agent;
                var move = root.AddComponent<UnitMonsterChaseMovement>();
                move.DelayBeforeMove = delay;
                if (body)
                {
                    var rb = root.AddComponent<RigidBody>();
                    rb.UseGravity = false;
                    // Kinematic and without gravity, so physics forces do not move the body; the
                    // chase test needs it to read the constraints set on arrival.
                    rb.IsKinematic = true;
                    move.RigBody = rb;
                }
            }
            if (melee) root.AddComponent<UnitMonsterMeleeAttacking>();
            root.SetActive(true);
            var unit = root.GetComponent<UnitMonster>()!;
            unit.Respawn();
            return unit;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A model whose melee clip lasts 1 s and lands its blow half way, with the state machine a monster uses.</summary>
    static void AddMeleeModel(SceneObject root)
    {
        var model = LevelFixtures.Child(root, "model");
        var controller = new AnimatorController("monster");
        controller.AddTrigger("MeleeAttack");
        // A multiplier of 1 keeps the melee state at the clip's own speed, so its one second is
        // also one second of game time.
        controller.AddFloat("MeleeMultiplier", 1f);
        controller.AddBool("Running");
        controller.AddBool("GunShooting");
        controller.AddBool("Alive", true);
        controller.AddTrigger("Taunt");
        controller.AddTrigger("Death");
        controller.AddInt("DeathType");
        var clip = new AnimationClip("melee", 1f, false);
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, true));
        var melee = controller.AddState("Melee", clip).WithSpeed(1f, "MeleeMultiplier");
        idle.AddTransition(melee).If("MeleeAttack").Named("Melee");
        // Exit time 1 lets the clip play to its end before idle returns and can take the next
        // trigger.
        melee.AddTransition(idle).WithExitTime(1f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        model.AddComponent<AnimatorRootInformer>();
        var anim = model.AddComponent<HumanoidMonsterAnimation>();
        anim.meleeClip = clip;
        // Half of a one-second clip: the blow is due about 0.5 s after the wind-up starts, which
        // the waits of 0.6 s and 0.2 s in the tests rely on.
        anim.meleeTimePoint = 0.5f;
        var observer = root.AddComponent<UnitMonsterAnimation>();
        // Rules out a random taunt on respawn, which would make the time of the first strike vary
        // between runs.
        observer.RespawnTauntProbability = 0f;
    }

    [Fact]
    public void Destination_within_two_units_of_the_mesh_is_snapped_one_farther_is_retried_until_the_mesh_comes()
    {
        using var f = new Fixture(new Vector3(0, 0, -15));
        var monster = f.Monster(Vector3.Zero, chase: false);
        var obj = monster.SceneObject;
        // The monster is already live, so it is switched off while the agent and finder are added
        // and wired together. The finder joins after the respawn, hence the explicit
        // ConnectToActor below.
        obj.SetActive(false);
        var agent = obj.AddComponent<NavAgent>();
        var finder = obj.AddComponent<UnitPathFinder>();
        finder.NavAgent = agent;
        obj.SetActive(true);
        finder.ConnectToActor();
        f.Host.Frame();

        // The mesh ends at x = 20, so 21.5 lies 1.5 units outside and is pulled back to the edge.
        Assert.Equal(new Vector3(20, 0, 0), finder.SetTarget(new Vector3(21.5f, 0, 0)));
        f.Host.RunFrames(3);
        Assert.True(agent.HasPath);

        var before = finder.FinalTargetPosition;
        // Five units past the edge is too far to snap, so the previous destination stays in force.
        finder.SetTarget(new Vector3(25, 0, 0));
        f.Host.RunSeconds(0.5f);
        Assert.Equal(before, finder.FinalTargetPosition);
        var b = new NavMeshBuilder();
        // The annex spans x 20 to 30 and so contains the refused point. SetTarget is not called
        // again: the finder has to retry the request by itself, within a quarter of a second.
        b.AddPolygon(new Vector3(20, 0, -2), new Vector3(20, 0, 2), new Vector3(30, 0, 2), new Vector3(30, 0, -2));
        EngineHost.Current!.GetModule<NavigationSystem>().Add(b.Build("annex"));
        f.Host.RunSeconds(0.25f);
        Assert.Equal(new Vector3(25, 0, 0), finder.FinalTargetPosition);
    }

    [Fact]
    public void No_step_while_the_path_is_pending_then_the_steering_point()
    {
        using var f = new Fixture(new Vector3(0, 0, 15));
        var monster = f.Monster(Vector3.Zero, chase: false);
        var obj = monster.SceneObject;
        obj.SetActive(false);
        var agent = obj.AddComponent<NavAgent>();
        var finder = obj.AddComponent<UnitPathFinder>();
        finder.NavAgent = agent;
        obj.SetActive(true);
        finder.ConnectToActor();
        f.Host.Frame();
        finder.SetTarget(new Vector3(0, 0, 15));
        // SetTarget only requests a path. Until a frame has run, the finder answers with the
        // monster's own position, so a mover following it takes no step.
        Assert.True(agent.PathPending);
        Assert.Equal(monster.Transform.Position, finder.RefreshPathFinding());
        f.Host.Frame();
        Assert.False(agent.PathPending);
        // Nothing blocks the flat mesh, so the path is one straight leg and its steering point is
        // the destination itself.
        Assert.Equal(new Vector3(0, 0, 15), finder.RefreshPathFinding());
    }

    [Fact]
    public void Chasing_monster_arrives_freezes_and_stays_when_the_player_walks_away()
    {
        using var f = new Fixture(new Vector3(0, 0, 12));
        var monster = f.Monster(Vector3.Zero, body: true);
        var move = monster.GetObserver<UnitMonsterChaseMovement>()!;
        f.Host.RunSeconds(0.5f);
        Assert.True(move.IsMoving);
        f.Host.Until("the monster at its target", () => move.ReachTarget, 10f);
        Assert.False(move.IsMoving);
        Assert.InRange(move.DistanceToTarget, 2.5f, 3f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, move.RigBody!.Constraints);
        // Heading for the player.
        Assert.True(monster.Transform.Forward.Z > 0.9f);
        var stood = monster.Transform.Position;
        // The player jumps from ahead of the monster to behind it, far out of reach. Arrival is
        // latched: distance alone does not restart the chase, only a respawn does.
        f.Player.Transform.Position = new Vector3(0, 0, -15);
        f.Host.RunSeconds(2f);
        Assert.Equal(stood, monster.Transform.Position);
        Assert.True(move.ReachTarget);

        // A new life chases again.
        monster.Respawn();
        // Checked without running a frame, because the respawn itself must clear the arrival and
        // release the frozen body.
        Assert.False(move.ReachTarget);
        Assert.Equal(RigidbodyConstraints.None, move.RigBody.Constraints);
        f.Host.RunSeconds(1f);
        Assert.True(move.IsMoving);
    }

    [Fact]
    public void Start_delay_keeps_the_monster_still_and_no_target_counts_as_arrived()
    {
        using var f = new Fixture(new Vector3(0, 0, 15));
        var monster = f.Monster(Vector3.Zero, delay: 2f);
        var move = monster.GetObserver<UnitMonsterChaseMovement>()!;
        f.Host.RunSeconds(1.9f);
        Assert.False(move.IsMoving);
        Assert.Equal(Vector3.Zero, monster.Transform.Position);
        // Brings the total to 2.4 s, past the 2 s delay that 1.9 s had not yet used up.
        f.Host.RunSeconds(0.5f);
        Assert.True(move.IsMoving);

        f.Player.Death();
        f.Host.RunSeconds(0.1f);
        // The monster is still well short of the player's position, so ReachTarget can also mean
        // that there is nobody to chase.
        Assert.True(move.ReachTarget);
    }

    /// <summary>
    /// The monster stands at the origin, so the player's z is the distance. The limit is inclusive:
    /// 6 is struck, 6.05 is not.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(6.05f, false)]
    public void Melee_strikes_a_target_at_most_attack_distance_away(float distance, bool struck)
    {
        using var f = new Fixture(new Vector3(0, 0, distance));
        f.Monster(Vector3.Zero, chase: false, melee: true);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(struck, f.Blows.Count > 0);
    }

    [Fact]
    public void Monster_still_in_its_start_delay_strikes_a_target_in_reach()
    {
        using var f = new Fixture(new Vector3(0, 0, 5));
        var monster = f.Monster(Vector3.Zero, melee: true, delay: 5f);
        f.Host.RunSeconds(0.5f);
        Assert.False(monster.GetObserver<UnitMonsterChaseMovement>()!.IsMoving);
        // The start delay holds back movement only. Strikes come about two seconds apart, so half
        // a second has room for just one.
        Assert.Single(f.Blows);
    }

    [Fact]
    public void Blow_lands_on_a_target_that_stepped_away_during_the_wind_up()
    {
        using var f = new Fixture(new Vector3(0, 0, 4));
        var monster = f.Monster(Vector3.Zero, chase: false, melee: true, withAnimation: true);
        var melee = monster.GetObserver<UnitMonsterMeleeAttacking>()!;
        f.Host.Frame();
        Assert.True(melee.IsAttacking);
        // Moved beyond the 6-unit reach after the strike began: distance matters when the wind-up
        // starts, not when the blow lands.
        f.Player.Transform.Position = new Vector3(0, 0, 15);
        f.Host.RunSeconds(0.6f);
        Assert.Single(f.Blows);
        Assert.Equal(990, f.Player.GetObserver<UnitHealth>()!.CurrentHealth);
    }

    [Fact]
    public void A_monster_switched_off_during_its_wind_up_lands_no_blow()
    {
        using var f = new Fixture(new Vector3(0, 0, 4));
        var monster = f.Monster(Vector3.Zero, chase: false, melee: true, withAnimation: true);
        var melee = monster.GetObserver<UnitMonsterMeleeAttacking>()!;
        f.Host.Frame();
        Assert.True(melee.IsAttacking);
        monster.SceneObject.SetActive(false);
        // Deactivation cancels the strike at once, before another frame runs.
        Assert.False(melee.IsAttacking);
        f.Host.RunSeconds(1f);
        Assert.Empty(f.Blows);
        // back on, it winds up afresh rather than finishing the old strike at once
        monster.SceneObject.SetActive(true);
        f.Host.RunSeconds(0.2f);
        Assert.Empty(f.Blows);
        // Now 1.2 s after reactivation: enough for a fresh blow at about 0.5 s, too soon for a
        // second.
        f.Host.RunSeconds(1f);
        Assert.Single(f.Blows);
    }

    [Fact]
    public void Dead_player_takes_no_blow()
    {
        using var f = new Fixture(new Vector3(0, 0, 4));
        var monster = f.Monster(Vector3.Zero, chase: false, melee: true, withAnimation: true);
        f.Host.Frame();
        Assert.True(monster.GetObserver<UnitMonsterMeleeAttacking>()!.IsAttacking);
        // Health drops to zero during the wind-up, before the blow is due. Unlike stepping away,
        // death does cancel the damage, and setting health directly adds no entry to the log.
        f.Player.GetObserver<UnitHealth>()!.SetHealth(0);
        f.Host.RunSeconds(1f);
        Assert.Empty(f.Blows);
        Assert.Equal(0, f.Player.GetObserver<UnitHealth>()!.CurrentHealth);
    }

    [Fact]
    public void Strikes_come_about_two_seconds_apart_with_the_defaults()
    {
        using var f = new Fixture(new Vector3(0, 0, 4));
        f.Monster(Vector3.Zero, chase: false, melee: true, withAnimation: true);
        f.Host.RunSeconds(7f);
        // With a first blow near 0.5 s, gaps of 2 s give 0.5, 2.5, 4.5 and 6.5, four blows; gaps
        // of 2.25 s put the fourth at 7.25, leaving three.
        Assert.InRange(f.Blows.Count, 3, 4);
        for (int i = 1; i < f.Blows.Count; i++)
            Assert.InRange(f.Blows[i] - f.Blows[i - 1], 1.9f, 2.25f);
        // The blow lands half way into the one-second melee animation.
        Assert.InRange(f.Blows[0], 0.45f, 0.6f);
    }
}

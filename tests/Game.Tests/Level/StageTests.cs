/*
 * Drives raid stages and gates through their life in a headless host and checks what they report
 * and in which order. Most stage tests use the fixture, which builds one stage with its player and
 * monsters and feeds colliders straight into trigger probes, so no physics step is needed. Global
 * signals and the stage's local events land in two separate lists, and a test compares a whole
 * list to prove both order and absence of repeats. One test swaps the probes for real trigger
 * boxes and walks a physics body through them. The gate tests build a gate of their own.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.LevelFixtures;

namespace Game.Tests;

/// <summary>Stages: activation, waking once, completion with and without a checkpoint, deactivation, passing; gates and checkpoints.</summary>
public class StageTests
{
    /// <summary>
    /// The host comes from a field initializer, which runs before the constructor body, so it
    /// already exists when the player and the stage are created.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host = EngineHost.CreateHeadless();
        public readonly List<string> Signals;
        public readonly UnitPlayer Player;
        public readonly StageParts Parts;
        public int CompleteRequests;

        public Fixture(int monsters, bool checkpoint = false)
        {
            // Recording starts before the stage exists, so the first StageStart is caught as well.
            Signals = RecordStageSignals();
            Player = LevelFixtures.Player();
            Player.Respawn();
            Parts = Stage<RoadRaidStage>(monsters, checkpoint);
            // The line keeps the value of IsFinish at the moment of the request: False when the
            // last death completes the stage, True when the checkpoint does.
            Stage.StageCompleteRequest = () =>
            {
                CompleteRequests++;
                Parts.Events.Add($"complete request finished {Stage.IsFinish}");
            };
        }

        public RaidStage Stage => Parts.Stage;
        public void PlayerStaysInWakeZone() => Parts.WakeTrigger.Stay(BodyCollider(Player));
        /// <summary>
        /// For fixtures built with checkpoint: true; the ! only silences the compiler and does not
        /// supply a trigger.
        /// </summary>
        public void PlayerEntersCheckpoint() => Parts.CheckpointTrigger!.Enter(BodyCollider(Player));
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Activation_opens_the_start_gate_and_the_player_wakes_the_stage_once()
    {
        using var f = new Fixture(monsters: 2);
        f.PlayerStaysInWakeZone(); // the zone does not listen before its stage is active
        Assert.False(f.Stage.IsAwake);
        Assert.False(f.Stage.WakeUpZone!.Enabled);

        // The second call must change nothing: the lists below hold a single StageStart and a
        // single "active".
        f.Stage.Activate();
        f.Stage.Activate();
        Assert.True(f.Stage.IsActive);
        Assert.Equal(new[] { "StageStart stage" }, f.Signals);
        Assert.Equal(new[] { "start gate opened", "active" }, f.Parts.Events);

        // A monster's collider in the zone is not the player.
        f.Parts.WakeTrigger.Stay(BodyCollider(f.Parts.Monsters[0]));
        Assert.False(f.Stage.IsAwake);

        int aliveAtWake = 0;
        // Counts inside the signal's own listener, which proves that the monsters are already
        // alive when StageAwake is raised, not merely some time later.
        SignalBus.StageAwake.AddListener(_ => aliveAtWake = f.Parts.Monsters.Count(m => m.IsAlive));
        // Stay repeats for as long as the player is in the zone, so three contacts must still give
        // one "wake".
        for (int i = 0; i < 3; i++) f.PlayerStaysInWakeZone();
        Assert.True(f.Stage.IsAwake);
        Assert.True(f.Stage.WakeUpZone.WokeUp);
        Assert.Equal(2, aliveAtWake);
        Assert.Equal(f.Parts.Monsters, Unit.GlobalUnits.OfType<UnitMonster>());
        Assert.Equal(new[] { "StageStart stage", "StageAwake stage" }, f.Signals);
        Assert.Equal(new[] { "start gate opened", "active", "wake" }, f.Parts.Events);
    }

    [Fact]
    public void Without_a_checkpoint_the_last_monster_death_opens_the_gate_and_completes_the_stage()
    {
        using var f = new Fixture(monsters: 2);
        f.Stage.Activate();
        f.PlayerStaysInWakeZone();
        // Only the local events are cleared; the signal list keeps running, so its check below
        // starts again from StageStart.
        f.Parts.Events.Clear();

        Kill(f.Parts.Monsters[0]);
        Assert.Empty(f.Parts.Events);
        Assert.False(f.Stage.AllEnemiesDead);

        Kill(f.Parts.Monsters[1]);
        Assert.True(f.Stage.AllEnemiesDead);
        // The request goes out while IsFinish is still False; the flag is seen set only after the
        // death has been handled.
        Assert.Equal(new[] { "kill all", "finish gate opened", "complete request finished False" }, f.Parts.Events);
        Assert.Equal(new[] { "StageStart stage", "StageAwake stage", "StageKillAll stage" }, f.Signals);
        Assert.True(f.Stage.IsFinish);
        Assert.Equal(1, f.CompleteRequests);
    }

    [Fact]
    public void With_a_checkpoint_the_stage_completes_once_when_the_player_arrives_after_the_last_death()
    {
        using var f = new Fixture(monsters: 1, checkpoint: true);
        f.Stage.Activate();
        // An arrival that comes too early is not remembered: the player has to enter again once
        // the monsters are dead.
        f.PlayerEntersCheckpoint(); // not awake yet
        f.PlayerStaysInWakeZone();
        f.PlayerEntersCheckpoint(); // the monster lives
        Assert.Equal(0, f.CompleteRequests);

        Kill(f.Parts.Monsters[0]);
        // With a checkpoint the last death opens the way but does not finish the stage; the
        // arrival does that.
        Assert.True(f.Stage.FinishGate!.IsOpenned);
        Assert.Equal(0, f.CompleteRequests);
        Assert.False(f.Stage.IsFinish);

        f.Parts.CheckpointTrigger!.Enter(BodyCollider(f.Parts.Monsters[0])); // only the player counts
        Assert.Equal(0, f.CompleteRequests);

        f.PlayerEntersCheckpoint();
        f.PlayerEntersCheckpoint();
        Assert.Equal(1, f.CompleteRequests);
        Assert.Contains("complete request finished True", f.Parts.Events);
    }

    [Fact]
    public void A_stage_without_monsters_never_completes_by_itself()
    {
        using var f = new Fixture(monsters: 0);
        f.Stage.Activate();
        f.PlayerStaysInWakeZone();
        // The frames give any per-frame check a chance to complete the stage. AllEnemiesDead is
        // true for an empty stage, so completion must not follow from that flag alone.
        f.Host.RunFrames(5);
        Assert.True(f.Stage.AllEnemiesDead);
        Assert.Equal(0, f.CompleteRequests);
        Assert.False(f.Stage.IsFinish);
    }

    [Fact]
    public void Deactivation_closes_the_finish_gate_and_kills_living_monsters_without_completing_again()
    {
        using var f = new Fixture(monsters: 2);
        var friend = Monster("friend");
        // A unit of the player's team in the stage's list wakes with the others but must survive
        // the deactivation, which kills only the remaining enemy.
        friend.Owner.Team = Team.Player;
        f.Stage.Units.Add(friend);
        f.Stage.Activate();
        f.PlayerStaysInWakeZone();
        Assert.True(friend.IsAlive);
        Kill(f.Parts.Monsters[0]);
        // One monster still lives, so the gate has not opened by itself; it is opened by hand to
        // give the deactivation something to close.
        f.Stage.FinishGate!.Open();
        f.Parts.Events.Clear();
        f.Signals.Clear();

        f.Stage.Deactivate();
        f.Stage.Deactivate();
        Assert.False(f.Stage.IsActive);
        Assert.False(f.Parts.Monsters[1].IsAlive);
        Assert.True(friend.IsAlive);
        // The last monster dies through the deactivation here, and that death must neither request
        // completion nor log "kill all".
        Assert.Equal(0, f.CompleteRequests);
        Assert.Equal(new[] { "finish gate closed", "deactive" }, f.Parts.Events);
        Assert.Equal(new[] { "StageFinish stage" }, f.Signals);
    }

    [Fact]
    public void Passing_a_stage_hides_its_units_and_its_closed_finish_gate_opens_and_closes_again()
    {
        using var f = new Fixture(monsters: 2);
        // The stage was never activated; passing it must leave all three state flags false and the
        // gate shut after its brief opening.
        f.Stage.PassImmidietly();
        Assert.All(f.Parts.Monsters, m => Assert.False(m.SceneObject.ActiveSelf));
        Assert.Equal(new[] { "finish gate opened", "finish gate closed" }, f.Parts.Events);
        Assert.False(f.Stage.FinishGate!.IsOpenned);
        Assert.False(f.Stage.IsActive);
        Assert.False(f.Stage.IsAwake);
        Assert.False(f.Stage.IsFinish);
    }

    /// <summary>
    /// Moves its body by a fixed offset in each physics step, so that trigger contacts come from
    /// the simulation instead of a probe. The object needs a RigidBody before the first step.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public Vector3 PerStep;
        protected override void FixedUpdate()
        {
            var body = GetComponent<Engine.Physics.RigidBody>()!;
            body.MovePosition(body.Position + PerStep);
        }
    }

    /// <summary>
    /// The box is 2 long on X, so a zone at 5 covers X from 4 to 6 and one at 15 covers 14 to 16.
    /// </summary>
    static TriggerInformer TriggerZone(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(2, 4, 8);
        box.IsTrigger = true;
        return obj.AddComponent<TriggerInformer>();
    }

    [Fact]
    public void Physics_contacts_of_the_walking_player_wake_the_stage_and_complete_it_at_the_checkpoint()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f });
        var player = LevelFixtures.Player();
        var body = player.SceneObject.AddComponent<Engine.Physics.RigidBody>();
        // Kinematic, so that gravity and collisions do not push the player and only the walker
        // moves it.
        body.IsKinematic = true;
        player.Respawn();
        var parts = Stage<RoadRaidStage>(monsters: 1, checkpoint: true);
        var stage = parts.Stage;
        stage.WakeUpZone!.Trigger = TriggerZone("wake", new Vector3(5, 0, 0));
        stage.FinishCheckpoint!.Trigger = TriggerZone("checkpoint", new Vector3(15, 0, 0));
        // The checkpoint is already listening to its probe, and switching it off and on makes it
        // take up the new trigger. The wake-up zone needs no such step, as it listens only once
        // the stage is active.
        stage.FinishCheckpoint.Enabled = false; // listen to the real zone from now on
        stage.FinishCheckpoint.Enabled = true;
        int completions = 0;
        stage.StageCompleteRequest = () => completions++;
        stage.Activate();

        var walker = player.SceneObject.AddComponent<Walker>();
        walker.PerStep = new Vector3(0.25f, 0, 0);
        host.Until("the stage awake", () => stage.IsAwake, 2f);
        Assert.True(stage.IsAwake);
        // The body touches the zone's near face at 4 before its centre gets there, so the position
        // may be a little short of the zone but not past its middle.
        Assert.InRange(player.Transform.Position.X, 3f, 5f);
        Assert.True(parts.Monsters[0].IsAlive);

        Kill(parts.Monsters[0]);
        host.Until("the stage complete at its checkpoint", () => completions > 0, 2f);
        Assert.Equal(1, completions);
        Assert.InRange(player.Transform.Position.X, 13f, 15f);
        // Keeps walking to show that leaving the zone, or staying in it, asks for no second
        // completion.
        host.RunSeconds(1f); // walked out past the checkpoint
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Public because it is a parameter type of public test methods; the compiler rejects a less
    /// accessible type there.
    /// </summary>
    public enum Visitor { HumanPlayer, Monster, NoUnit }

    [Theory]
    [InlineData(true, Visitor.HumanPlayer, true)]
    [InlineData(false, Visitor.HumanPlayer, false)]
    [InlineData(true, Visitor.Monster, false)]
    [InlineData(true, Visitor.NoUnit, false)]
    public void Gate_opens_by_its_trigger_only_when_asked_and_only_for_the_human_player(bool autoOpen, Visitor visitor, bool opens)
    {
        using var host = EngineHost.CreateHeadless();
        var (gate, openTrigger, closeTrigger, log) = BuildGate();
        gate.AutoOpenByUnit = autoOpen;
        var collider = VisitorCollider(visitor);

        openTrigger.Enter(collider);
        Assert.Equal(opens, gate.IsOpenned);
        // A second entry must not open the gate again: the log holds one "opened" at most.
        openTrigger.Enter(collider);
        Assert.Equal(opens ? new[] { "opened" } : Array.Empty<string>(), log);
        // AutoCloseByUnit is on by default, so the gate stays open here only because the visitor
        // is a monster.
        closeTrigger.Enter(VisitorCollider(Visitor.Monster));
        Assert.Equal(opens, gate.IsOpenned);
    }

    [Theory]
    [InlineData(true, Visitor.HumanPlayer, true)]
    [InlineData(false, Visitor.HumanPlayer, false)]
    [InlineData(true, Visitor.Monster, false)]
    [InlineData(true, Visitor.NoUnit, false)]
    public void Gate_closes_by_its_trigger_only_when_asked_and_only_for_the_human_player(bool autoClose, Visitor visitor, bool closes)
    {
        using var host = EngineHost.CreateHeadless();
        var (gate, _, closeTrigger, log) = BuildGate();
        gate.AutoCloseByUnit = autoClose;
        // Opened by hand first, since closing a closed gate does nothing and would prove nothing.
        gate.Open();
        closeTrigger.Enter(VisitorCollider(visitor));
        Assert.Equal(!closes, gate.IsOpenned);
        Assert.Equal(closes ? new[] { "opened", "closed" } : new[] { "opened" }, log);
    }

    [Fact]
    public void Gate_reacts_once_to_each_change_and_stops_listening_when_disabled()
    {
        using var host = EngineHost.CreateHeadless();
        var (gate, openTrigger, _, log) = BuildGate();
        Assert.False(gate.IsOpenned);
        Assert.False(gate.AutoOpenByUnit);
        Assert.True(gate.AutoCloseByUnit);
        // Four calls but two log lines: closing a closed gate and opening an open one are silent.
        gate.Close();
        gate.Open();
        gate.Open();
        gate.Close();
        Assert.Equal(new[] { "opened", "closed" }, log);

        // Automatic opening is turned on so that the disabled state alone can keep the gate shut.
        gate.AutoOpenByUnit = true;
        gate.Enabled = false;
        openTrigger.Enter(VisitorCollider(Visitor.HumanPlayer));
        Assert.False(gate.IsOpenned);
    }

    /// <summary>
    /// Wires the triggers and the log while the root is still dormant and activates it last, so the
    /// gate finds its triggers in place when it is enabled.
    /// </summary>
    static (Gate gate, TriggerProbe open, TriggerProbe close, List<string> log) BuildGate()
    {
        var root = Dormant("gate");
        var open = Child(root, "open").AddComponent<TriggerProbe>();
        var close = Child(root, "close").AddComponent<TriggerProbe>();
        var gate = root.AddComponent<Gate>();
        gate.OpenTrigger = open;
        gate.CloseTrigger = close;
        var log = new List<string>();
        gate.OnOpened.Add(() => log.Add("opened"));
        gate.OnClosed += () => log.Add("closed");
        root.SetActive(true);
        return (gate, open, close, log);
    }

    /// <summary>
    /// Makes a new visitor on each call; the "rock" has a collider but no unit behind it.
    /// </summary>
    static Engine.Physics.Collider VisitorCollider(Visitor visitor) => visitor switch
    {
        Visitor.HumanPlayer => BodyCollider(LevelFixtures.Player()),
        Visitor.Monster => BodyCollider(Monster()),
        _ => AddCollider(new SceneObject("rock")),
    };
}

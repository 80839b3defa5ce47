/*
 * Checks how a state machine initialises its controllers, switches between them and reports each
 * switch. The recording states and the machine's start and finish events write to one static
 * journal, so the tests compare how hooks and events interleave and not just which state is
 * current at the end. Build lists three states in the order a, b, c, and a run begins with the
 * first. A switch comes either from the machine's SetState or from a state's own request, and the
 * two match types differently.
 */
using DorivIriver.Core;

namespace Game.Tests;

public class AppStateMachineTests
{
    static readonly List<string> journal = new();

    abstract class Recording : AppStateController
    {
        /// <summary>
        /// When set, the state asks to be left while it is still being entered, which nests one
        /// switch inside another.
        /// </summary>
        public Type? NextOnEnter;
        public int Inits;
        protected override void OnInit() { Inits++; journal.Add("init " + Name); }
        protected override void OnEnter()
        {
            journal.Add("enter " + Name);
            // The target is known only as a Type at run time, so the callback is called directly
            // instead of through the generic GoToState. It must have been set by then, or this
            // throws.
            if (NextOnEnter != null) RequestStateCallback!(NextOnEnter);
        }
        protected override void OnExit() => journal.Add("exit " + Name);
        public void Request<T>() where T : AppStateController => GoToState<T>();
    }

    class StateA : Recording { }
    class StateB : Recording { }
    class StateC : Recording { }
    /// <summary>
    /// Takes StateB's place in one test, to tell a match by base class from a match by exact type.
    /// </summary>
    class StateBDerived : StateB { }

    static (AppStateMachine machine, T1 a, T2 b, T3 c) Build<T1, T2, T3>(bool runOnStart = false)
        where T1 : Recording, new() where T2 : Recording, new() where T3 : Recording, new()
    {
        journal.Clear();
        var root = new SceneObject("machine");
        var m = root.AddComponent<AppStateMachine>();
        // Has to be set before the first frame, since that is when a machine with runOnStart
        // enters its first state.
        m.runOnStart = runOnStart;
        T S<T>(string name) where T : Recording, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform);
            return o.AddComponent<T>();
        }
        var a = S<T1>("a"); var b = S<T2>("b"); var c = S<T3>("c");
        m.stateControllers.AddRange(new AppStateController[] { a, b, c });
        m.OnStateStart += s => journal.Add("start " + s.Name);
        m.OnStateFinish += s => journal.Add("finish " + s.Name);
        return (m, a, b, c);
    }

    [Fact]
    public void Machine_without_runOnStart_waits_for_RunMachine_and_initialises_each_state_once_in_order()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, b, _) = Build<StateA, StateB, StateC>();
        // Initialised by hand and then cleared from the journal, so the run below logs only "init
        // a" and "init c": a state that is already initialised is passed over.
        b.Init();
        journal.Clear();
        host.RunFrames(3);
        Assert.Null(m.CurrentState);
        Assert.False(m.IsInitialized);

        m.RunMachine();
        Assert.Equal(new[] { "init a", "init c", "enter a", "start a" }, journal);
        Assert.Equal(1, b.Inits);
        Assert.Same(a, m.CurrentState);
        Assert.True(a.IsActive);
    }

    [Fact]
    public void RunOnStart_enters_the_first_state_before_the_first_frame_update()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, _, _) = Build<StateA, StateB, StateC>(runOnStart: true);
        Assert.Null(m.CurrentState);
        host.Frame();
        Assert.Same(a, m.CurrentState);
    }

    [Fact]
    public void Chain_of_states_switching_on_entry_reports_starts_from_the_last_back_to_the_first()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, b, c) = Build<StateA, StateB, StateC>();
        a.NextOnEnter = typeof(StateB);
        b.NextOnEnter = typeof(StateC);
        m.RunMachine();
        // Each state requests the next from inside its own OnEnter, so a's entry is not over until
        // b's and c's are. Exits and finishes are logged on the way in, while the starts follow as
        // the calls unwind, c first and a last.
        Assert.Equal(new[]
        {
            "init a", "init b", "init c",
            "enter a", "exit a", "finish a", "enter b", "exit b", "finish b", "enter c",
            "start c", "start b", "start a",
        }, journal);
        Assert.Same(c, m.CurrentState);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.True(c.IsActive);
    }

    [Fact]
    public void Requesting_the_current_state_warns_once_and_leaves_and_enters_it_again()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, _, _) = Build<StateA, StateB, StateC>();
        m.RunMachine();
        journal.Clear();
        a.Request<StateA>();
        Assert.Equal(new[] { "exit a", "finish a", "enter a", "start a" }, journal);
        // The warning does not stop the switch: the state is still left and entered again.
        Assert.Single(host.Log.Warnings, w => w.Message == "This state is already entered! a");
    }

    [Fact]
    public void SetState_matches_derived_types_but_a_state_request_needs_the_exact_type()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, b, _) = Build<StateA, StateBDerived, StateC>();
        m.RunMachine();

        // The list holds a StateBDerived, so a request for exactly StateB finds nothing and a
        // stays current, while SetState below accepts the derived state.
        a.Request<StateB>();
        Assert.Same(a, m.CurrentState);

        m.SetState<StateB>();
        Assert.Same(b, m.CurrentState);

        // a type not in the list: nothing happens
        m.SetState<StateBDerived>();
        // Cleared here so that the empty journal speaks for the request alone; Recording is a base
        // of the listed states and the exact type of none.
        journal.Clear();
        b.Request<Recording>();
        Assert.Empty(journal);
        Assert.Same(b, m.CurrentState);
    }

    [Fact]
    public void Running_again_leaves_the_current_state_and_enters_the_first_without_initialising_again()
    {
        using var host = EngineHost.CreateHeadless();
        var (m, a, b, _) = Build<StateA, StateB, StateC>();
        m.RunMachine();
        m.SetState<StateB>();
        journal.Clear();
        m.RunMachine();
        Assert.Equal(new[] { "exit b", "finish b", "enter a", "start a" }, journal);
        Assert.Equal(1, a.Inits);
    }

    [Fact]
    public void A_machine_without_states_reports_the_setup_error_and_enters_nothing()
    {
        using var host = EngineHost.CreateHeadless();
        var m = new SceneObject("empty").AddComponent<AppStateMachine>();
        m.RunMachine();
        Assert.Null(m.CurrentState);
        Assert.Single(host.Log.Errors);
    }

    /// <summary>
    /// Enter and Exit are called without the machine. An Exit before the first Enter, a repeated
    /// Enter and a repeated Exit are ignored, so five calls leave two entries.
    /// </summary>
    [Fact]
    public void Enter_and_exit_come_in_pairs()
    {
        using var host = EngineHost.CreateHeadless();
        var (_, a, _, _) = Build<StateA, StateB, StateC>();
        a.Exit();
        a.Enter();
        a.Enter();
        a.Exit();
        a.Exit();
        Assert.Equal(new[] { "enter a", "exit a" }, journal);
    }
}

namespace DorivIriver.Core;

/// <summary>Owns the application's states, enters the first when it runs and switches on request.</summary>
public class AppStateMachine : Behaviour
{
    /// <summary>Run the machine before its first frame.</summary>
    public bool runOnStart;

    /// <summary>Every state of the application; the first is entered when the machine runs.</summary>
    public List<AppStateController> stateControllers = new();

    public event Action<AppStateController>? OnStateStart;
    public event Action<AppStateController>? OnStateFinish;

    public bool IsInitialized { get; private set; }
    public AppStateController? CurrentState { get; private set; }

    protected override void Start()
    {
        if (runOnStart) RunMachine();
    }

    public void RunMachine()
    {
        InitializeStates();
        if (stateControllers.Count == 0)
        {
            Log.Error($"The state machine on '{Name}' has no states to run.");
            return;
        }
        SetState(stateControllers[0]);
    }

    /// <summary>Switches to the first state that is a T (derived types match).</summary>
    public void SetState<T>() where T : AppStateController
    {
        foreach (var s in stateControllers)
            if (s is T) { SetState(s); return; }
    }

    void InitializeStates()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var state in stateControllers)
        {
            if (state == null) continue;
            state.Init();
            state.RequestStateCallback = SwitchToExactType;
        }
    }

    // Requests from states match the exact type only.
    void SwitchToExactType(Type type)
    {
        foreach (var s in stateControllers)
            if (s != null && s.GetType() == type) { SetState(s); return; }
    }

    void SetState(AppStateController? state)
    {
        if (state == null) return;
        if (state == CurrentState)
            Log.Warning("This state is already entered! " + state.SceneObject.Name);
        var previous = CurrentState;
        if (previous != null)
        {
            previous.Exit();
            OnStateFinish?.Invoke(previous);
        }
        CurrentState = state;
        // A state may switch again from inside its own Enter; this switch still reports its own start afterwards.
        state.Enter();
        OnStateStart?.Invoke(state);
    }
}

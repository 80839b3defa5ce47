namespace DorivIriver.Core;

/// <summary>One application state; it asks for the next state by type and never holds another state.</summary>
public abstract class AppStateController : Behaviour
{
    /// <summary>Installed by the machine: switches to the state of the given type.</summary>
    public Action<Type>? RequestStateCallback { get; set; }

    public bool IsInitialized { get; private set; }
    public bool IsActive { get; private set; }

    protected abstract void OnInit();
    protected abstract void OnEnter();
    protected abstract void OnExit();

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        OnInit();
    }

    public void Enter()
    {
        if (IsActive) return;
        IsActive = true;
        OnEnter();
    }

    public void Exit()
    {
        if (!IsActive) return;
        IsActive = false;
        OnExit();
    }

    protected void GoToState<T>() where T : AppStateController => RequestStateCallback?.Invoke(typeof(T));
}

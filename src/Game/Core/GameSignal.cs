namespace DorivIriver.Core;

// Handlers are kept in one multicast delegate: a raise walks the delegate as it was when the raise began,
// so handlers added or removed by a handler take effect from the next raise. Delegate removal drops the
// most recent equal registration, and delegates made anew for the same target and method compare equal.

/// <summary>A signal without arguments.</summary>
public class GameSignal : GameSignalBase
{
    Action? callback;

    public virtual void AddListener(Action handler) => callback += handler;
    public virtual void RemoveListener(Action handler) => callback -= handler;
    public virtual void Raise() => callback?.Invoke();
}

/// <summary>A signal with one argument.</summary>
public class GameSignal<T> : GameSignalBase
{
    Action<T>? callback;

    public virtual void AddListener(Action<T> handler) => callback += handler;
    public virtual void RemoveListener(Action<T> handler) => callback -= handler;
    public virtual void Raise(T arg) => callback?.Invoke(arg);
}

/// <summary>A signal with two arguments.</summary>
public class GameSignal<T1, T2> : GameSignalBase
{
    Action<T1, T2>? callback;

    public virtual void AddListener(Action<T1, T2> handler) => callback += handler;
    public virtual void RemoveListener(Action<T1, T2> handler) => callback -= handler;
    public virtual void Raise(T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);
}

/// <summary>A signal with three arguments.</summary>
public class GameSignal<T1, T2, T3> : GameSignalBase
{
    Action<T1, T2, T3>? callback;

    public virtual void AddListener(Action<T1, T2, T3> handler) => callback += handler;
    public virtual void RemoveListener(Action<T1, T2, T3> handler) => callback -= handler;
    public virtual void Raise(T1 arg1, T2 arg2, T3 arg3) => callback?.Invoke(arg1, arg2, arg3);
}

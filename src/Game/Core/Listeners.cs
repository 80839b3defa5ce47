namespace DorivIriver.Core;

/// <summary>
/// The handlers of an event that many come and go on (every monster on the player's death, every display on a unit's
/// health): adding and removing reuse one array, where a multicast delegate builds a new one each time. A raise walks
/// the handlers as they were when it began, and removal drops the most recent equal one, as a delegate does. It never
/// catches a handler's exception: that ends the raise, as it would a delegate's.
/// </summary>
public sealed class Listeners
{
    HandlerArray<Action> handlers = new(4);

    public int Count => handlers.Count;

    public void Add(Action? handler) => handlers.Add(handler);

    /// <summary>Room for that many handlers at once: adding up to them makes no garbage.</summary>
    public void EnsureCapacity(int capacity) => handlers.EnsureCapacity(capacity);

    public void Remove(Action? handler) => handlers.Remove(handler);

    public void Raise()
    {
        if (handlers.Count == 0) return;
        var list = handlers.BeginRaise(out int n, out var outer);
        try
        {
            var ledger = EngineHost.Current?.Allocations;
            for (int i = 0; i < n; i++)
            {
                // counting garbage, each handler's is its owner's
                long mark = ledger?.Mark() ?? 0;
                list[i]();
                ledger?.Charge(list[i].Target?.GetType() ?? typeof(Listeners), "listener", mark);
            }
        }
        finally { handlers.EndRaise(list, outer); }
    }
}

/// <summary>
/// The handlers of an event with one argument that many come and go on; the same rules as <see cref="Listeners"/>.
/// </summary>
public sealed class Listeners<T>
{
    HandlerArray<Action<T>> handlers = new(4);

    public int Count => handlers.Count;

    public void Add(Action<T>? handler) => handlers.Add(handler);

    public void Remove(Action<T>? handler) => handlers.Remove(handler);

    public void Raise(T arg)
    {
        if (handlers.Count == 0) return;
        var list = handlers.BeginRaise(out int n, out var outer);
        try
        {
            var ledger = EngineHost.Current?.Allocations;
            for (int i = 0; i < n; i++)
            {
                long mark = ledger?.Mark() ?? 0;
                list[i](arg);
                ledger?.Charge(list[i].Target?.GetType() ?? typeof(Listeners<T>), "listener", mark);
            }
        }
        finally { handlers.EndRaise(list, outer); }
    }
}

namespace Engine.UI;

// Listener lists that a template wires (a button's click, a slider's change). A raise walks a copy taken when it
// began, so a listener that adds or removes listeners changes the next raise, not this one. A throwing listener is
// logged and the others still run.

/// <summary>A list of parameterless listeners, wired by the template that builds the object.</summary>
public class UIEvent
{
    readonly List<Action> listeners = new(2);
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) { ArgumentNullException.ThrowIfNull(listener); listeners.Add(listener); changed = true; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var now = snapshot;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new(2);
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) { ArgumentNullException.ThrowIfNull(listener); listeners.Add(listener); changed = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T arg)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var now = snapshot;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](arg); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

namespace DorivIriver.Core;

/// <summary>
/// The array behind <see cref="Listeners"/> and <see cref="Listeners{T}"/>: adding, removing and the copy a change
/// during a raise gets. It never calls a handler; the owner raises over the array <see cref="BeginRaise"/> hands out.
/// A mutable struct: held in a field, never copied.
/// </summary>
internal struct HandlerArray<TAction> where TAction : Delegate
{
    TAction[] items;
    int count, raising;
    // a handler that changes the list during a raise (a unit's label leaving on the killing blow) gets the spare
    TAction[]? held, spare;

    public HandlerArray(int capacity)
    {
        items = new TAction[capacity];
        spare = new TAction[capacity];
        count = raising = 0;
        held = null;
    }

    public readonly int Count => count;

    public void Add(TAction? handler)
    {
        if (handler == null) return;
        Detach();
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            if (raising == 0) spare = new TAction[items.Length];
        }
        items[count++] = handler;
    }

    /// <summary>Room for <paramref name="capacity"/> handlers, so that adding up to that many grows nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (items.Length >= capacity) return;
        Detach();
        Array.Resize(ref items, capacity);
        if (raising == 0) spare = new TAction[capacity];
    }

    public void Remove(TAction? handler)
    {
        if (handler == null) return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(handler)) continue;
            Detach();
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    /// <summary>The array to walk and how many of it, as they are now; pair with <see cref="EndRaise"/> in a finally.</summary>
    public TAction[] BeginRaise(out int n, out TAction[]? outer)
    {
        var list = items;
        n = count;
        outer = held;
        held = list;
        raising++;
        return list;
    }

    public void EndRaise(TAction[] list, TAction[]? outer)
    {
        raising--;
        held = raising > 0 ? outer : null;
        // the array a handler's change left behind serves the next change
        if (raising == 0 && !ReferenceEquals(list, items)) { Array.Clear(list); spare = list; }
    }

    // a raise under way keeps the array it walks: a change made by a handler goes to a copy
    void Detach()
    {
        if (raising == 0 || !ReferenceEquals(items, held)) return;
        var copy = spare != null && spare.Length >= items.Length ? spare : new TAction[items.Length];
        spare = null;
        Array.Copy(items, copy, count);
        items = copy;
    }
}

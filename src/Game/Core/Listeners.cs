namespace DorivIriver.Core;

/// <summary>
/// The handlers of an event that many come and go on (every monster on the player's death, every display on a unit's
/// health): adding and removing reuse one array, where a multicast delegate builds a new one each time. A raise walks
/// the handlers as they were when it began, and removal drops the most recent equal one, as a delegate does. It never
/// catches a handler's exception: that ends the raise, as it would a delegate's.
/// </summary>
public sealed class Listeners
{
    Action[] items = new Action[4];
    int count, raising;
    // a handler that changes the list during a raise (a unit's label leaving on the killing blow) gets the spare
    Action[]? held, spare = new Action[4];

    public int Count => count;

    public void Add(Action? handler)
    {
        if (handler == null) return;
        Detach();
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            if (raising == 0) spare = new Action[items.Length];
        }
        items[count++] = handler;
    }

    public void Remove(Action? handler)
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

    public void Raise()
    {
        if (count == 0) return;
        var list = items;
        int n = count;
        var outer = held;
        held = list;
        raising++;
        try { for (int i = 0; i < n; i++) list[i](); }
        finally
        {
            raising--;
            held = raising > 0 ? outer : null;
            // the array a handler's change left behind serves the next change
            if (raising == 0 && !ReferenceEquals(list, items)) { Array.Clear(list); spare = list; }
        }
    }

    // a raise under way keeps the array it walks: a change made by a handler goes to a copy
    void Detach()
    {
        if (raising == 0 || !ReferenceEquals(items, held)) return;
        var copy = spare != null && spare.Length >= items.Length ? spare : new Action[items.Length];
        spare = null;
        Array.Copy(items, copy, count);
        items = copy;
    }
}

/// <summary>
/// The handlers of an event with one argument that many come and go on; the same rules as <see cref="Listeners"/>.
/// </summary>
public sealed class Listeners<T>
{
    Action<T>[] items = new Action<T>[4];
    int count, raising;
    // a handler that changes the list during a raise (a unit's label leaving on the killing blow) gets the spare
    Action<T>[]? held, spare = new Action<T>[4];

    public int Count => count;

    public void Add(Action<T>? handler)
    {
        if (handler == null) return;
        Detach();
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            if (raising == 0) spare = new Action<T>[items.Length];
        }
        items[count++] = handler;
    }

    public void Remove(Action<T>? handler)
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

    public void Raise(T arg)
    {
        if (count == 0) return;
        var list = items;
        int n = count;
        var outer = held;
        held = list;
        raising++;
        try { for (int i = 0; i < n; i++) list[i](arg); }
        finally
        {
            raising--;
            held = raising > 0 ? outer : null;
            // the array a handler's change left behind serves the next change
            if (raising == 0 && !ReferenceEquals(list, items)) { Array.Clear(list); spare = list; }
        }
    }

    void Detach()
    {
        if (raising == 0 || !ReferenceEquals(items, held)) return;
        var copy = spare != null && spare.Length >= items.Length ? spare : new Action<T>[items.Length];
        spare = null;
        Array.Copy(items, copy, count);
        items = copy;
    }
}

namespace Engine;

/// <summary>
/// List searches by reference, for lists of objects that never define their own equality: List's own Remove and
/// Contains build the element type's equality comparer the first time they run, which may be in a fight. Never
/// compares by Equals.
/// </summary>
public static class ByReference
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    public static bool Contains<T>(T[] array, T item) where T : class => Contains(array, item, array.Length);

    /// <summary>Whether the item is among the array's first <paramref name="count"/> places.</summary>
    public static bool Contains<T>(T[] array, T item, int count) where T : class
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(array[i], item)) return true;
        return false;
    }

    /// <summary>Removes the first place of the item; false when it was not there.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}

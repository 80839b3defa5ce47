namespace DorivIriver.Core;

/// <summary>An observable value: writing a different value remembers the old one and tells the listeners.</summary>
public class GameValue<T> : GameSignal<T>
{
    T currentValue;

    public GameValue(T value) { currentValue = value; }

    /// <summary>The value before the last change; the type's default until the first change.</summary>
    public T PrevValue { get; private set; } = default!;

    public T Value
    {
        get => currentValue;
        set => Raise(value);
    }

    /// <summary>Sets the value; an equal value changes nothing and raises nothing. An empty value is always raised again.</summary>
    public override void Raise(T value)
    {
        if (currentValue is not null && EqualityComparer<T>.Default.Equals(currentValue, value)) return;
        PrevValue = currentValue;
        currentValue = value;
        base.Raise(value);
    }

    public override string ToString() => currentValue?.ToString() ?? "(none)";
}

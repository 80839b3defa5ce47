namespace Engine.Tweening;

/// <summary>Reads and writes its value through a getter and a setter.</summary>
internal sealed class GetSetTween<T> : ValueTween<T> where T : struct
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;

    protected override T Read() => Getter();
    protected override void Write(T value) => Setter(value);
    protected override void ClearValues() { Getter = null!; Setter = null!; Lerp = null!; StartValue = default; EndValue = default; }
}

/*
 * Interpolates from a start value captured at begin to EndValue, reading and writing through
 * subclass accessors.
 */
namespace Engine.Tweening;

/// <summary>A tween between two values of one type.</summary>
internal abstract class ValueTween<T> : TweenCore where T : struct
{
    internal T StartValue, EndValue;
    internal Func<T, T, float, T> Lerp = null!;

    protected abstract T Read();
    protected abstract void Write(T value);

    /// <summary>
    /// Runs once the delay has passed, and again after a rewind, which re-reads the start.
    /// </summary>
    protected override void Begin() => StartValue = Read();
    protected override void Apply(float eased, float raw) => Write(Lerp(StartValue, EndValue, eased));
}

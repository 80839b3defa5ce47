/*
 * Supplies ValueTween with the read and write of one subject's Alpha; Tween.Fade sets Subject, and
 * ClearValues drops the reference.
 */
namespace Engine.Tweening;

/// <summary>Tweens the opacity of an <see cref="IHasAlpha"/>.</summary>
internal sealed class AlphaTween : ValueTween<float>
{
    internal IHasAlpha Subject = null!;

    protected override float Read() => Subject.Alpha;
    protected override void Write(float value) => Subject.Alpha = value;
    protected override void ClearValues() { Subject = null!; }
}

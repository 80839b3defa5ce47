/*
 * Gives ValueTween access to one transform's rotation, with Local choosing the same space for
 * reading and writing, so the start value is comparable with the end value set by Tween.
 */
namespace Engine.Tweening;

/// <summary>Tweens a transform's world or local rotation.</summary>
internal sealed class TransformRotationTween : ValueTween<Quaternion>
{
    internal Transform Transform = null!;
    internal bool Local;

    protected override Quaternion Read() => Local ? Transform.LocalRotation : Transform.Rotation;
    protected override void Write(Quaternion value) { if (Local) Transform.LocalRotation = value; else Transform.Rotation = value; }
    protected override void ClearValues() { Transform = null!; }
}

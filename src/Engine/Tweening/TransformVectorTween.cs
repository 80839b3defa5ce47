/*
 * Lets one tween class drive any of three transform vectors: Tween sets Transform and Channel, and
 * Read and Write both switch on Channel so they address the same property.
 */
namespace Engine.Tweening;

/// <summary>Which vector of a transform a <see cref="TransformVectorTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>Tweens a transform's world position, local position or local scale.</summary>
internal sealed class TransformVectorTween : ValueTween<Vector3>
{
    internal Transform Transform = null!;
    internal TransformChannel Channel;

    protected override Vector3 Read() => Channel switch
    {
        TransformChannel.Position => Transform.Position,
        TransformChannel.LocalPosition => Transform.LocalPosition,
        _ => Transform.LocalScale,
    };

    protected override void Write(Vector3 value)
    {
        // The default branch means LocalScale, here and in Read, so a new channel needs its own
        // case in both or it would silently drive the scale.
        switch (Channel)
        {
            case TransformChannel.Position: Transform.Position = value; break;
            case TransformChannel.LocalPosition: Transform.LocalPosition = value; break;
            default: Transform.LocalScale = value; break;
        }
    }

    /// <summary>
    /// Channel is left as it was, since Tween.Vector assigns it each time it rents a tween.
    /// </summary>
    protected override void ClearValues() { Transform = null!; }
}

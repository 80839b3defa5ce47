namespace Engine.Tweening;

/// <summary>Anything with an opacity that <see cref="Tween.Fade"/> can animate (canvas groups, texts, images).</summary>
public interface IHasAlpha
{
    /// <summary>Opacity, 0 (invisible) … 1 (opaque).</summary>
    float Alpha { get; set; }
}

namespace Engine.Tweening;

/// <summary>Standard easing curves. <see cref="OutQuad"/> is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    OutQuad = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
}

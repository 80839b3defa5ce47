using DorivIriver.Core;
using Engine.Tweening;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// Fades and pops an animated element in when it shows and fades it out while it hides. The element's own
/// animation timing (show and hide durations) decides when it takes input and when it is gone.
/// </summary>
public class UIFrameTween : Behaviour
{
    public UIElement? Element;
    /// <summary>The group faded; the element's object's own when not set.</summary>
    public CanvasGroup? Group;
    /// <summary>The rectangle that pops (scales up from <see cref="ShowScale"/>).</summary>
    public Transform? PopTarget;
    public float ShowScale = 0.9f;
    public float HideScale = 0.96f;

    bool wasHiding, wasShowing;

    protected override void Awake()
    {
        Element ??= GetComponent<UIElement>();
        Group ??= GetComponent<CanvasGroup>();
    }

    // Polled after the frame's updates and before drawing: a show asked for during a hide raises no
    // show event, yet must fade back in.
    protected override void LateUpdate()
    {
        if (Element == null || !Element.animated) return;
        bool showing = Element.IsShowing, hiding = Element.IsHiding;
        if (showing && !wasShowing) Play(1f, Vector3.One, Element.anim.ShowDuration, fromZero: !wasHiding);
        else if (hiding && !wasHiding) Play(0f, new Vector3(HideScale, HideScale, 1f), Element.anim.HideDuration, fromZero: false);
        wasShowing = showing;
        wasHiding = hiding;
    }

    void Play(float alpha, Vector3 scale, float duration, bool fromZero)
    {
        var group = Group ??= GetComponent<CanvasGroup>();
        if (group != null)
        {
            Tween.Kill(group);
            if (fromZero) group.Alpha = 0f;
            Tween.Fade(group, alpha, duration).SetTarget(group);
        }
        if (PopTarget != null)
        {
            var target = PopTarget;
            Tween.Kill(target);
            if (fromZero) target.LocalScale = new Vector3(ShowScale, ShowScale, 1f);
            Tween.To(() => target.LocalScale, s => target.LocalScale = s, scale, duration)
                .SetEase(alpha > 0f ? Ease.OutBack : Ease.InQuad).SetTarget(target);
        }
    }

    protected override void OnDestroy()
    {
        if (Group != null) Tween.Kill(Group);
        if (PopTarget != null) Tween.Kill(PopTarget);
    }
}

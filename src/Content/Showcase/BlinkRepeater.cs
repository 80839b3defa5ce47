/*
 * Plays the animator on a steady beat, first 0.5 s plus Offset after Start, then once per Period.
 */
using DorivIriver.Korvath;

namespace Content.Showcase;

/// <summary>Hits its model every 0.8 s.</summary>
public sealed class BlinkRepeater : Behaviour
{
    public RendererColorAnimator? Animator;
    public float Period = 0.8f;
    public float Offset;
    float next = 1f;

    protected override void Start() => next = Time.GameTime + 0.5f + Offset;

    protected override void Update()
    {
        if (Animator == null || Time.GameTime < next) return;
        // Steps from the due time, not the current time, so frame delays don't add up.
        next += Period;
        Animator.Play();
    }
}

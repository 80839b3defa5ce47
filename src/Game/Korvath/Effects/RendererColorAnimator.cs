namespace DorivIriver.Korvath;

/// <summary>Blinks a model toward a colour and back, as a hit does.</summary>
public abstract class RendererColorAnimator : Behaviour
{
    /// <summary>Starts one blink (toward the colour, then back).</summary>
    public abstract void Play();

    /// <summary>Ends any blink and puts the rest colours back.</summary>
    public abstract void Stop();
}

namespace Engine.Replay;

/// <summary>
/// An input source that passes another one through (the window, the bot's finger, both) and writes what the frame
/// read to a replay: the sampled pointer and keys with the host's frame length, screen and focus. Whoever plays,
/// a person or the bot, is recorded the same way. Allocates nothing per frame.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    readonly IInputSource inner;
    readonly EngineHost host;
    ReplayFrame frame;

    public RecordingInput(IInputSource inner, ReplayWriter writer, EngineHost host)
    {
        this.inner = inner;
        this.host = host;
        Writer = writer;
    }

    public ReplayWriter Writer { get; }
    public IInputSource Inner => inner;

    public void Sample(InputState state)
    {
        inner.Sample(state);
        ReplayFrame.Capture(host, state, ref frame);
        Writer.WriteFrame(host.TimeState.FrameCount, frame);
    }
}

namespace Engine;

/// <summary>Where a frame's input comes from: the window, or a script (tests and the bot).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, keys and pad into the state (edges are derived by the engine).</summary>
    void Sample(InputState state);
}

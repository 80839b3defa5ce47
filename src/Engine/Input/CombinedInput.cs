namespace Engine;

/// <summary>Reads several sources in turn (the window's mouse and keys, then the bot's finger).</summary>
public sealed class CombinedInput : IInputSource
{
    readonly IInputSource[] sources;
    public CombinedInput(params IInputSource[] sources) { this.sources = sources; }
    public void Sample(InputState state) { foreach (var s in sources) s.Sample(state); }
}

namespace Engine.Desktop;

/// <summary>One layer of the window's picture (the 3D scene, the interface, overlays), drawn in ascending order between begin and end of the frame's drawing.</summary>
public interface IDrawLayer
{
    int Order { get; }
    void Draw(EngineHost host);
    /// <summary>
    /// The layer's work that draws nothing (gathering, sorting, filling buffers), done before the last frame's picture
    /// is shown, while a software rasteriser may still be filling it. Called once before each <see cref="Draw"/>.
    /// </summary>
    void Prepare(EngineHost host) { }
}

namespace Engine.Desktop;

/// <summary>One layer of the window's picture (the 3D scene, the interface, overlays), drawn in ascending order between begin and end of the frame's drawing.</summary>
public interface IDrawLayer
{
    int Order { get; }
    void Draw(EngineHost host);
}

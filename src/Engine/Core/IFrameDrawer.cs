namespace Engine;

/// <summary>What a platform (the desktop window) draws each frame, at step 8.</summary>
public interface IFrameDrawer
{
    void Draw(EngineHost host);
}

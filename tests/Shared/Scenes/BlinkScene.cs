using DorivIriver.Korvath;
using Engine.Rendering;

namespace Scenes;

/// <summary>
/// 300 two-slot models for the hit-blink effect, shared by the effects benchmark and its allocation test: bare at first,
/// then with a property-block colour animator each (<see cref="AddBlinkers"/>), then a tenth of them hit every frame
/// (<see cref="FrameWithHits"/>). The caller owns the host.
/// </summary>
public sealed class BlinkScene
{
    public const int Models = 300;

    readonly EngineHost host;
    readonly List<SceneObject> roots = new();
    readonly List<RendererPropBlockColorAnimator> anims = new();
    int next;

    public BlinkScene(EngineHost host)
    {
        this.host = host;
        var mesh = Meshes.Box(1f);
        var skin = new Material("skin");
        var glow = new Material("glow", Shader.Unlit);
        for (int i = 0; i < Models; i++)
        {
            var root = new SceneObject("model " + i);
            var body = new SceneObject("body");
            body.Transform.SetParent(root.Transform, false);
            body.AddComponent<MeshRenderer>().Set(mesh, skin, glow, skin);
            roots.Add(root);
        }
    }

    /// <summary>Every model gets its blink animator, its handlers collected and their rest colours taken.</summary>
    public void AddBlinkers()
    {
        foreach (var root in roots)
        {
            var a = root.AddComponent<RendererPropBlockColorAnimator>();
            a.TargetShaders.Add(Shader.Standard);
            a.CollectHandlers();
            a.Enabled = false; a.Enabled = true;   // rest colours of the handlers just made
            anims.Add(a);
        }
    }

    /// <summary>A tenth of the models is hit, then a frame runs (each model blinks about every 0.17 s).</summary>
    public void FrameWithHits()
    {
        for (int k = 0; k < Models / 10; k++) anims[next++ % Models].Play();
        host.Frame();
    }
}

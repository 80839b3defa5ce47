/*
 * Plays a colour blink over two materials on one renderer, first to warm it up and then under an
 * allocation check, so anything created once per renderer or material falls outside the measured
 * frames.
 */
using DorivIriver.Korvath;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Tests;

/// <summary>A model blinking its shared materials (the showcase's repeaters, a boss's plates) blinks again and again without garbage.</summary>
public class MaterialBlinkAllocationTests
{
    [Fact]
    public void Blinking_shared_materials_again_makes_no_new_reader_or_writer()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var model = new SceneObject("model");
        var skin = new Material(Color.FromHex(0x9B4DFF), "skin");
        var plate = new Material(Color.FromHex(0x2F7BFF), "plate");
        model.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), skin, plate);
        var blink = model.AddComponent<RendererMaterialColorAnimator>();
        blink.TargetShaders.Add(skin.Shader);
        blink.Views.Add(model.Transform);
        blink.CollectMaterials();
        // Without a cooldown each Play starts a blink; a refused one would measure nothing.
        blink.MinCooldown = 0f;
        host.GetModule<TweenManager>().Reserve(16);
        blink.Play();
        host.RunFrames(30);
        int frame = 0;
        // The counter restarts the blink on calls 0, 10, 20 and so on, while the calls between
        // advance it.
        FrameAllocations.AssertNone("a blink every 10 frames", 300, () => { if (frame++ % 10 == 0) blink.Play(); host.Frame(); });
        Assert.Equal(2, blink.Mats.Count);
    }
}

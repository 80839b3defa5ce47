/*
 * Loads the showcase scene into a headless host and steps it for 200 frames, then checks what the
 * effects left behind. Blinking and shaking come and go, so the loop gathers them as it runs,
 * while the crate, the label and the orbit camera are judged by where they stand at the end.
 */
using Content.Showcase;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Game.Tests;

public class EffectsShowcaseTests
{
    [Fact]
    public void The_showcase_blinks_drops_its_crate_follows_the_target_and_shakes()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        ShowcaseScene.Register(host);
        host.Scenes.LoadSceneNow(ShowcaseScene.SceneName);
        var anims = host.FindObjectsOfType<RendererColorAnimator>();
        Assert.Equal(2, anims.Length);
        var crate = host.FindObjectsOfType<PhysicsResolver>().Single();
        var orbit = host.FindObjectsOfType<ThirdPersonOrbitCamera>().Single();
        var label = host.FindObjectsOfType<FollowBillboard>().Single();
        var cam = Camera.Main!;
        Assert.Same(orbit.Transform, cam.Transform.Parent);

        // Keeps the peak, because a blink may have faded out again by the last frame.
        float maxTint = 0f;
        bool shook = false;
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            foreach (var a in anims)
            {
                a.GetComponentsInChildren<MeshRenderer>()[0].GetDrawColors(0, out _, out var tint);
                maxTint = MathF.Max(maxTint, tint.A);
            }
            // The camera is a child of the orbit object, so a local position other than zero is
            // the shake and not the orbit's own movement.
            shook |= cam.Transform.LocalPosition != Vector3.Zero;
        }
        Assert.True(maxTint > 0.4f, $"the models blink (tint up to {maxTint})");
        Assert.True(shook);
        Assert.True(crate.PhysicsEnabled);
        Assert.Equal(0.7f, crate.Transform.Position.Y, 1);   // a 1.4 crate resting on the ground
        // Exact equality: the label has to be placed after its target has moved in the same frame.
        Assert.Equal(label.Target!.Position + label.Offset, label.Transform.Position);
        // behind the target and above it, looking the way of the look pivot
        var toCam = orbit.Transform.Position - label.Target.Position;
        Assert.True(toCam.Z < -5f && toCam.Y > 5f, $"camera offset {toCam}");
        Assert.True(toCam.Length() < 20f);
    }
}

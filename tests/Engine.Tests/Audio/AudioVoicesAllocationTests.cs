/*
 * Plays the audio scene on a headless host and measures 300 frames twice, first without a backend
 * and then with one attached, after 120 unmeasured frames each time so that first-use allocations
 * fall outside the measurement.
 */
using Engine.Audio;
using EngineScenes;

namespace Engine.Tests;

/// <summary>The audio benchmark's 64 moving voices, warmed: placing and panning them every frame allocates nothing, with or without a backend.</summary>
public class AudioVoicesAllocationTests
{
    [Fact]
    public void Sixty_four_positioned_voices_allocate_nothing_as_they_are_placed_and_handed_to_the_backend()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var audio = host.GetModule<AudioSystem>();
        var scene = new AudioVoicesScene();
        scene.PlayAll();
        host.RunFrames(120);
        FrameAllocations.AssertNone("64 voices, no backend", 300, () => host.Frame());

        var backend = new AudioVoicesScene.NullBackend();
        audio.Backend = backend;
        scene.PlayAll();
        host.RunFrames(120);
        // Read before the measured window, so growth afterwards proves those frames passed voices
        // on.
        float handed = backend.Sum;
        FrameAllocations.AssertNone("64 voices, a backend taking them", 300, () => host.Frame());
        Assert.True(backend.Sum > handed, "the backend was handed no voice");
        scene.StopAll();
        audio.Backend = null;
    }
}

using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A big fountain (a looping rate and a burst each cycle, room for a thousand) reaches its thickest cloud without growing anything.</summary>
public class ParticlePeakAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_big_system_has_room_for_its_thickest_cloud_from_its_start(bool looping)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var ps = new SceneObject("fountain").AddComponent<ParticleSystem>();
        ps.MaxParticles = 1000;
        ps.EmissionRate = 40f;
        ps.StartLifetimeMin = 1.2f; ps.StartLifetimeMax = 1.6f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Duration = looping ? 1f : 4f;
        ps.Looping = looping;
        // a few frames only: the cloud is still far from its thickest
        host.RunFrames(3);
        int most = 0;
        FrameAllocations.AssertNone("a fountain thickening", 360, () => { host.Frame(); most = Math.Max(most, ps.ParticleCount); });
        Assert.True(most > 64, $"the cloud never grew past the first rooms: {most} at most");
    }
}

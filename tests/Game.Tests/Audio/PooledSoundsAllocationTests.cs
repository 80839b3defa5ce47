using Scenes;

namespace Game.Tests;

/// <summary>The services benchmark's burst of 500 pooled sounds a second, warmed: playing them from the pool allocates nothing.</summary>
public class PooledSoundsAllocationTests
{
    [Fact]
    public void Five_hundred_pooled_sounds_a_second_allocate_nothing_once_the_pool_has_grown()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scene = new PooledSoundsScene(host);
        scene.WarmUp();
        int pool = scene.PoolSize;
        int frame = 0;
        FrameAllocations.AssertNone("500 pooled sounds a second", 3 * PooledSoundsScene.FramesPerSecond, () => scene.Frame(frame++ % PooledSoundsScene.FramesPerSecond, true));
        Assert.True(scene.Playing > 0, "no sound was playing");
        Assert.Equal(pool, scene.PoolSize);
    }
}

using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests;

/// <summary>The contact solver's buffers are built with the world, not the first time two bodies sink deep into each other.</summary>
public class NarrowPhaseWarmupTests
{
    [Fact]
    public void A_first_deep_contact_on_the_thread_that_made_the_world_allocates_nothing()
    {
        long allocated = -1;
        Exception? failure = null;
        // a thread of its own: the solver keeps its buffers per thread, and this one has never solved a contact
        var thread = new Thread(() =>
        {
            try
            {
                using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
                host.GetModule<PhysicsWorld>();
                var a = new BoxShape(1f);
                var b = new BoxShape(1f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                bool hit = NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.3f, 0.2f, 0.1f),
                    out _, out _, out _, out float depth, epaThreshold: 0f);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(hit && depth > 0.5f, $"the boxes did not sink into each other: {depth}");
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw failure;
        Assert.Equal(0, allocated);
    }
}

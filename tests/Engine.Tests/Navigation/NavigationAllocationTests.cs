using Engine.Navigation;
using TestSupport;
using static Engine.Tests.NavFixtures;

namespace Engine.Tests;

/// <summary>
/// A crowd set going for the first time, as a stage's horde wakes: its paths are planned and it avoids itself and the
/// mesh's edges without growing anything, for all the buffers were sized when the mesh and the agents came in.
/// </summary>
public class NavigationAllocationTests
{
    sealed class Walker : Behaviour
    {
        public NavAgent Agent = null!;
        protected override void Update() => Transform.Position += Agent.AvoidanceVelocity * Time.DeltaTime;
    }

    [Fact]
    public void A_crowds_first_paths_and_steps_allocate_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        // longer than any buffer's first size: 60 polygons a path, 122 openings to pull through
        Use(host, Strip(60));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject("walker");
            obj.Transform.Position = new Vector3(0.5f + (i % 8) * 0.4f, 0f, 0.3f + (i / 8) * 0.35f);
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.15f;
            obj.AddComponent<Walker>().Agent = agent;
            agents.Add(agent);
        }
        // in and standing: nobody has asked for a path or moved yet
        host.RunFrames(2);

        var goal = new Vector3(119f, 0f, 1f);
        int frame = 0;
        FrameAllocations.AssertNone("a crowd's first walk", 240, () =>
        {
            // all ask in the first frame, as a woken horde does
            if (frame++ == 0) foreach (var a in agents) Assert.True(a.SetDestination(goal));
            host.Frame();
        });
        Assert.All(agents, a => Assert.True(a.HasPath, "an agent has no path"));
        Assert.True(agents.Average(a => a.Transform.Position.X) > 5f, "the crowd never walked");
    }
}

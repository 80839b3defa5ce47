using Engine.Navigation;

namespace EngineScenes;

/// <summary>
/// 40 navigation agents on a level-sized road, shared by the navigation benchmark and its allocation test: each frame
/// their units move a point along the road and (in <see cref="Step"/>) the agents' steering targets and remaining
/// distances are read, as the monsters chasing a runner do; <see cref="Idle"/> moves them without reading. The caller
/// owns the host and has added the level's mesh.
/// </summary>
public sealed class NavAgentsScene
{
    public const int Agents = 40;

    readonly EngineHost host;
    readonly Vector3[] road;
    readonly NavAgent[] agents = new NavAgent[Agents];
    readonly int[] at = new int[Agents];

    /// <summary>Agents every other road point from the start, all heading for <paramref name="destination"/>; one frame run so they hold their paths.</summary>
    public NavAgentsScene(EngineHost host, Vector3[] roadPoints, Vector3 destination)
    {
        this.host = host;
        road = roadPoints;
        for (int i = 0; i < Agents; i++)
        {
            var obj = new SceneObject("agent " + i);
            obj.Transform.Position = road[i * 2];
            agents[i] = obj.AddComponent<NavAgent>();
            agents[i].SetDestination(destination);
            at[i] = i * 2;
        }
        host.Frame();
    }

    /// <summary>How many agents hold a path.</summary>
    public int WithPath { get { int n = 0; foreach (var a in agents) if (a.HasPath) n++; return n; } }

    /// <summary>One frame: every unit one road point on, its agent's path read.</summary>
    public void Step()
    {
        for (int i = 0; i < Agents; i++)
        {
            var a = agents[i];
            at[i] = (at[i] + 1) % road.Length;
            a.Transform.Position = road[at[i]];
            _ = a.SteeringTarget;
            _ = a.RemainingDistance;
        }
        host.Frame();
    }

    /// <summary>The same frame and moves without reading the paths.</summary>
    public void Idle()
    {
        for (int i = 0; i < Agents; i++) agents[i].Transform.Position = road[at[i] = (at[i] + 1) % road.Length];
        host.Frame();
    }
}

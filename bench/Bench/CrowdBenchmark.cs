/*
 * Finds the price of local avoidance by running each crowd size twice, with avoidance on and off,
 * and subtracting the frame times. Every measurement builds its own host, a square navigation mesh
 * and a grid of agents, each moved by a Walker that keeps choosing goals. The square grows with
 * the crowd, so the density stays equal and the per-agent costs can be compared. Only the
 * 100-agent row is checked against a target.
 */
using System.Diagnostics;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Agents walking across an open square to ever new goals, at the same density for every crowd size: frames with local
/// avoidance beside the same agents and frames with avoidance off, measured in the same run.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    public string Name => "crowd";
    public string Description => "local avoidance for 25 to 400 agents vs the same agents without it";

    /// <summary>Walks by the agent's avoidance velocity; picks a new goal on arrival.</summary>
    sealed class Walker : Behaviour
    {
        public NavAgent Agent = null!;
        public float Half;
        public int Seed;
        protected override void Update()
        {
            // With avoidance off the walker follows the desired velocity with its vertical part
            // removed; otherwise it takes the avoidance result as it is.
            Transform.Position += (Agent.Avoidance == NavAvoidance.Off ? Agent.DesiredVelocity with { Y = 0f } : Agent.AvoidanceVelocity) * Time.DeltaTime;
            // A pending path blocks a new choice, so a goal isn't replaced while its path is still
            // being worked out. An agent with no path, as at the start, picks one at once.
            if (!Agent.PathPending && (!Agent.HasPath || Agent.RemainingDistance < 0.5f))
            {
                // A small repeatable generator that relies on integer overflow wrapping. Bits 8 to
                // 17 become a value from -1 to 1: seed 1 turns into 1103527590, whose bits give
                // 638, so x is about 0.247. The mask keeps the result in range for negative seeds
                // too.
                Seed = Seed * 1103515245 + 12345;
                float x = ((Seed >> 8) & 1023) / 1023f * 2f - 1f;
                Seed = Seed * 1103515245 + 12345;
                float z = ((Seed >> 8) & 1023) / 1023f * 2f - 1f;
                // The factor 0.9 keeps goals off the border of the square.
                Agent.SetDestination(new Vector3(x * Half * 0.9f, 0, z * Half * 0.9f));
            }
        }
    }

    public void Run()
    {
        foreach (int n in new[] { 25, 50, 100, 200, 400 })
        {
            var (on, onAlloc, onAvoiding) = Measure(n, NavAvoidance.Avoid);
            var (off, offAlloc, _) = Measure(n, NavAvoidance.Off);
            // A difference of two separate runs, so noise can push it below zero when the crowd is
            // small.
            double cost = on - off;
            string target = n == 100 ? $" (target < 0.3 ms: {(cost < 0.3 ? "met" : "MISSED")})" : "";
            Console.WriteLine($"{n,3} agents: {on:0.000} ms per frame with avoidance, {onAlloc:0} B per frame, {onAvoiding:0} avoiding; "
                + $"baseline without: {off:0.000} ms, {offAlloc:0} B; avoidance costs {cost:0.000} ms, {cost * 1000.0 / n:0.00} us per agent{target}");
        }
    }

    static (double ms, double bytes, double avoiding) Measure(int n, NavAvoidance mode)
    {
        using var host = EngineHost.CreateHeadless();
        // four square metres an agent, whatever the crowd's size
        float half = MathF.Sqrt(n * 4f) / 2f;
        // With 100 agents half is 10, so the square is 20 by 20 metres: 400 square metres, four
        // for each agent.
        var b = new NavMeshBuilder();
        b.AddPolygon(new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half));
        host.GetModule<NavigationSystem>().Add(b.Build("square"));
        var agents = new NavAgent[n];
        for (int i = 0; i < n; i++)
        {
            var obj = new SceneObject("agent");
            int row = (int)MathF.Sqrt(n);
            obj.Transform.Position = new Vector3((i % row + 0.5f) * 2f * half / row - half, 0, (i / row + 0.5f) * 2f * half / row - half);
            var a = obj.AddComponent<NavAgent>();
            a.Radius = 0.45f;
            a.Avoidance = mode;
            var w = obj.AddComponent<Walker>();
            // Seeds depend only on the index, so an agent draws the same series of goals in both
            // modes.
            w.Agent = a; w.Half = half; w.Seed = i * 7919 + 1;
            agents[i] = a;
        }
        // Lets the first paths arrive and the crowd get moving before anything is counted.
        host.RunFrames(240);
        const int frames = 600;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double avoiding = 0;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) host.Frame();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
        // Counts the agents avoiding after the last frame, not an average over the run.
        for (int i = 0; i < n; i++) if (agents[i].IsAvoiding) avoiding++;
        return (ms, bytes, avoiding);
    }
}

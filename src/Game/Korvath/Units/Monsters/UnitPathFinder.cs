using DorivIriver.Core;
using Engine.Navigation;

namespace DorivIriver.Korvath;

/// <summary>Owns a unit's navigation agent: snaps destinations onto the mesh, sets them with retries, reports the steering point.</summary>
public class UnitPathFinder : ActorObserver<Unit>
{
    /// <summary>Remaining path distance below which the final target counts as reached.</summary>
    public const float StopDistance = 0.3f;
    /// <summary>How far from a requested destination the nearest mesh point may be.</summary>
    public const float SampleRadius = 2f;

    public NavAgent? NavAgent;

    public bool ReachedFinalTarget { get; private set; }
    public Vector3 FinalTargetPosition { get; private set; }
    public Vector3 CurrentTargetPosition { get; private set; }

    // Where the search for a way stands between frames; a routine per search would be garbage all through a fight.
    enum Finding { None, OnMesh, Sample, Pending, Path, Retry }
    Finding finding;
    NavAgent? findingAgent;
    Vector3 findingPos;
    bool accepted;
    readonly FrameTimer timer;
    // made with the component as the level loads, not at its first use in a fight
    public UnitPathFinder() => timer = new FrameTimer(this, Resume);
    NavigationSystem? nav;
    const float SampleRetry = 0.2f, DestinationRetry = 0.1f;

    Vector3 UnitPosition => Actor != null ? Actor.Transform.Position : Transform.Position;

    NavigationSystem Nav => nav ??= EngineHost.Current!.GetModule<NavigationSystem>();

    /// <summary>Starts finding a way to pos (replacing any search under way); returns the destination known after the first step.</summary>
    public Vector3 SetTarget(Vector3 pos)
    {
        StopFinding();
        var agent = NavAgent;
        if (agent == null) return FinalTargetPosition;
        // The usual case is settled at once; only a wait (off the mesh, nothing to sample, a refused request) goes on
        // over the next frames.
        if (!agent.IsOnNavMesh || !Nav.SamplePosition(pos, out var hit, SampleRadius, NavMesh.AllAreas))
        {
            if (!Timer.CanStart()) return FinalTargetPosition;
            findingAgent = agent;
            findingPos = pos;
            FindOnMesh();
            return FinalTargetPosition;
        }
        FinalTargetPosition = hit.Position;
        agent.ResetPath();
        if (!agent.SetDestination(FinalTargetPosition) && Timer.CanStart())
        {
            // refused: ask again until a request is taken
            findingAgent = agent;
            Request(false);
        }
        return FinalTargetPosition;
    }

    /// <summary>The point to steer toward now: the agent's steering target, or the unit's own position while there is no usable path.</summary>
    public Vector3 RefreshPathFinding()
    {
        var unit = Actor;
        var agent = NavAgent;
        if (unit == null || !unit.IsAlive || agent == null || !agent.IsOnNavMesh || !agent.HasPath || agent.PathPending)
            return UnitPosition;
        ReachedFinalTarget = agent.RemainingDistance < StopDistance;
        CurrentTargetPosition = agent.SteeringTarget;
        return CurrentTargetPosition;
    }

    FrameTimer Timer => timer;

    void StopFinding()
    {
        finding = Finding.None;
        timer.Stop();
    }

    void WaitFor(Finding next, float seconds = -1f)
    {
        finding = next;
        if (seconds < 0f) Timer.NextFrame();
        else Timer.Seconds(seconds);
    }

    void Resume()
    {
        switch (finding)
        {
            case Finding.OnMesh: FindOnMesh(); break;
            case Finding.Sample: Sample(); break;
            case Finding.Pending: AwaitPending(); break;
            case Finding.Path: AwaitPath(); break;
            case Finding.Retry:
                accepted = findingAgent!.SetDestination(FinalTargetPosition);
                AwaitPending();
                break;
        }
    }

    void FindOnMesh()
    {
        if (!findingAgent!.IsOnNavMesh) { WaitFor(Finding.OnMesh); return; }
        Sample();
    }

    void Sample()
    {
        if (!Nav.SamplePosition(findingPos, out var hit, SampleRadius, NavMesh.AllAreas)) { WaitFor(Finding.Sample, SampleRetry); return; }
        FinalTargetPosition = hit.Position;
        findingAgent!.ResetPath();
        Request(findingAgent.SetDestination(FinalTargetPosition));
    }

    void Request(bool taken)
    {
        accepted = taken;
        AwaitPending();
    }

    void AwaitPending()
    {
        if (NavAgent != null && NavAgent.PathPending) { WaitFor(Finding.Pending); return; }
        // A refused request leaves no path to wait for: waiting for one would never end, so retry instead.
        if (accepted) AwaitPath();
        else WaitFor(Finding.Retry, DestinationRetry);
    }

    void AwaitPath()
    {
        if (NavAgent != null && !NavAgent.HasPath) { WaitFor(Finding.Path); return; }
        finding = Finding.None;
        findingAgent = null;
    }

    protected override void OnDisable()
    {
        // switched off with its object, the search is forgotten
        if (!SceneObject.ActiveInHierarchy) StopFinding();
    }
}

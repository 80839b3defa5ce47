using System.Collections;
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

    RoutineHandle? findingPosRoutine;
    NavigationSystem? nav;
    WaitWhile? waitPending;
    WaitUntil? waitPath;
    static readonly WaitSeconds sampleRetry = Wait.Seconds(0.2f);
    static readonly WaitSeconds destinationRetry = Wait.Seconds(0.1f);

    Vector3 UnitPosition => Actor != null ? Actor.Transform.Position : Transform.Position;

    NavigationSystem Nav => nav ??= EngineHost.Current!.GetModule<NavigationSystem>();

    /// <summary>Starts finding a way to pos (replacing any search under way); returns the destination known after the first step.</summary>
    public Vector3 SetTarget(Vector3 pos)
    {
        findingPosRoutine?.Stop();
        findingPosRoutine = null;
        var agent = NavAgent;
        if (agent == null) return FinalTargetPosition;
        // The usual case is settled at once and needs no routine: a chase asks every second, and a routine per ask
        // is garbage every frame. Only a wait (off the mesh, nothing to sample, a refused request) takes one.
        if (!agent.IsOnNavMesh || !Nav.SamplePosition(pos, out var hit, SampleRadius, NavMesh.AllAreas))
        {
            findingPosRoutine = StartRoutine(FindPosRoutine(pos));
            return FinalTargetPosition;
        }
        FinalTargetPosition = hit.Position;
        agent.ResetPath();
        if (!agent.SetDestination(FinalTargetPosition)) findingPosRoutine = StartRoutine(RetryDestination(agent));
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

    IEnumerator FindPosRoutine(Vector3 pos)
    {
        var agent = NavAgent;
        if (agent == null) yield break;
        while (!agent.IsOnNavMesh) yield return null;
        NavMeshHit hit;
        while (!Nav.SamplePosition(pos, out hit, SampleRadius, NavMesh.AllAreas)) yield return sampleRetry;
        FinalTargetPosition = hit.Position;
        agent.ResetPath();
        yield return Requesting(agent, agent.SetDestination(FinalTargetPosition));
    }

    /// <summary>After a refused first request: wait as the routine would have, then ask again until taken.</summary>
    IEnumerator RetryDestination(NavAgent agent) => Requesting(agent, false);

    IEnumerator Requesting(NavAgent agent, bool accepted)
    {
        waitPending ??= Wait.While(() => NavAgent != null && NavAgent.PathPending);
        waitPath ??= Wait.Until(() => NavAgent == null || NavAgent.HasPath);
        while (true)
        {
            yield return waitPending;
            // A refused request leaves no path to wait for: waiting for one would never end, so retry instead.
            if (accepted)
            {
                yield return waitPath;
                yield break;
            }
            yield return destinationRetry;
            accepted = agent.SetDestination(FinalTargetPosition);
        }
    }
}

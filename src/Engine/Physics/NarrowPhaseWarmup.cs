using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Runs Jitter2's contact solver once, deep enough for its refining pass, on the thread that steps the world, as the
/// world is made: the solver builds its working buffers the first time two shapes sink far into each other, and that
/// first time would otherwise fall in the middle of a game. It touches no world and changes no result.
/// </summary>
internal static class NarrowPhaseWarmup
{
    [ThreadStatic] static bool done;

    public static void Run()
    {
        if (done) return;
        done = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        // two boxes sunk half into each other: past any threshold the refining pass starts at
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, new JVector(0.5f, 0.1f, 0.05f),
            out _, out _, out _, out _, epaThreshold: 0f);
        // the contact builder's tables
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }
}

using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Jitter bodies made ahead, at a level's load, for the shots and effects of its fights (trees of recycling templates),
// so a fight makes none. A body taken there must leave Jitter's world as a fresh one would, or later contacts come in
// another order:
// - A fresh body is awake, alone in an island put last among the awake islands, and its shapes go into the broad
//   phase awake. A spare body (static, asleep) is none of these: its shapes go in asleep and are sorted into the tree
//   again at the next step, which changes the tree and draws from its random widening.
// - So bodies made ahead wait awake, each tied by a switched-off joint to one anchor that never sleeps, all in the
//   anchor's island. Cutting the joint gives the body an island of its own, put last among the awake ones, as a fresh
//   body's is.
// - The anchor's island is made with the world, so it stays first or second among the awake islands: when another
//   island goes to sleep, the one moved into its place is the one that would be moved without the anchor, and the
//   other islands keep their order.
// - Nothing solves a switched-off joint, and a waiting body feels no gravity: it stays at rest.
// - Cutting a joint takes an island from Jitter's pool, which makes one when empty: bodies made together and let go
//   leave their islands in the pool, one for each body waiting and some over.
// - A fresh body draws its number from Jitter's counter as it is made: taking one made ahead draws one, so everything
//   made later is numbered as before plus a constant.
public sealed partial class PhysicsWorld
{
    // each waiting body is stepped with the awake ones (about 0.07 µs a step each): as many as a level's fights take
    // when no spare body is left (the shipped levels take at most a few dozen between two loads), not one per shot
    const int MaxReadyBodies = 64;
    // islands left in the pool beyond one per waiting body, for contacts that part in a fight
    const int SpareIslands = 64;
    JBody anchor = null!;
    readonly Stack<(JBody Body, BallSocket Tie)> readyBodies = new(MaxReadyBodies);
    readonly List<JBody> madeTogether = new(MaxReadyBodies + SpareIslands);
    // bodies owed to reserved trees parked since the last step
    int readyOwed;

    void MakeAnchor()
    {
        anchor = world.CreateRigidBody();
        anchor.AffectedByGravity = false;
        anchor.DeactivationTime = TimeSpan.FromDays(36500);
    }

    /// <summary>How many Jitter bodies wait, made ahead, for shots and effects.</summary>
    internal int ReadyBodies => readyBodies.Count;

    /// <summary>
    /// Makes the bodies owed to trees reserved since, at the step after the load: what the load itself switched on has
    /// taken its islands from the pool by then.
    /// </summary>
    void FillReadyBodies()
    {
        int make = Math.Min(readyOwed, MaxReadyBodies - readyBodies.Count);
        readyOwed = 0;
        int islands = readyBodies.Count + make + SpareIslands;
        var made = madeTogether;
        for (int i = 0; i < islands; i++) made.Add(world.CreateRigidBody());
        // let go last first, so each island taken out of the awake ones is the last of them and moves no other
        for (int i = islands - 1; i >= make; i--) world.Remove(made[i]);
        for (int i = make - 1; i >= 0; i--)
        {
            made[i].AffectedByGravity = false;
            JitterCapacity.Apply(made[i]);
            readyBodies.Push((made[i], Tie(made[i])));
        }
        made.Clear();
        // cutting a joint walks the anchor's joints once: its queue grows here, not at the first take
        if (make > 0)
        {
            var (jb, tie) = readyBodies.Pop();
            world.Remove(tie);
            readyBodies.Push((jb, Tie(jb)));
        }
    }

    // the body first: of two equal islands, the first body's is the one merged away, and the anchor's stays
    BallSocket Tie(JBody jb)
    {
        var tie = world.CreateConstraint<BallSocket>(jb, anchor);
        tie.IsEnabled = false;
        return tie;
    }

    JBody TakeReadyBody()
    {
        var (jb, tie) = readyBodies.Pop();
        world.Remove(tie);
        Jitter2.World.RequestId();
        return jb;
    }

    // shots and effects: a tree that goes back to its template's parked trees
    static bool InRecyclingTree(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.recycle != null) return true;
        return false;
    }
}

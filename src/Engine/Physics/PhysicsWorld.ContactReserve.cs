using Jitter2.Dynamics;

namespace Engine.Physics;

// Jitter's contact records (arbiters) made with the world: Jitter keeps the ones whose contact ended in a pool and makes
// a new one when it is empty, and the pool's stack grows the first time more contacts end than it has held. These are
// made between the anchor and a body let go at once, under numbers no shape has, and taken out again before any step:
// the pool holds them, and no island, body or contact of the game is touched. An arbiter from the pool is as good as
// a new one (Jitter clears it), so what a contact does is the same.
public sealed partial class PhysicsWorld
{
    // more contacts than the shipped levels keep at once
    const int SpareArbiters = 128;

    void FillArbiterPool()
    {
        var other = world.CreateRigidBody();
        var made = new Arbiter[SpareArbiters];
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - 2 * (ulong)i, ulong.MaxValue - 2 * (ulong)i - 1, anchor, other, out made[i]);
        // last first: each contact taken out is the last of them and moves no other
        for (int i = made.Length - 1; i >= 0; i--) world.Remove(made[i]);
        world.Remove(other);
    }
}

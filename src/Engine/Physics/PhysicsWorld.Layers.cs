using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        if (ignore) { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        else { collides[a] |= 1u << b; collides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        return (collides[a] & (1u << b)) == 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 … 31.");
    }

    internal bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>
    /// Which overlaps the broad phase keeps at all: two shapes of one body never, nor two bodies that nothing pushes
    /// (kinematic or static), which never touch: a crowd of moved monsters would otherwise fill the pair list with
    /// every neighbour of every monster, a cost that grows with the square of the crowd. A body that turns dynamic
    /// finds its neighbours at once (the physics rebuilds its pairs when its motion type changes).
    /// </summary>
    static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var a = sa.RigidBody; var b = sb.RigidBody;
        if (a == b) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb) return true;
        var a = sa.Owner; var b = sb.Owner;
        // triggers never push: their overlaps are found by our own queries after the step
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.body != null && a.body == b.body) return false;
        return LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }
}

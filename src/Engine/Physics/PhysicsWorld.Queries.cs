/*
 * Answers ray, sphere-cast and overlap queries from Jitter's dynamic tree. A public method rejects
 * unusable input, then BeginQuery stores the mask, trigger rule and range in fields and syncs
 * moved transforms before the tree is walked; the filters read those fields. Casts that want every
 * hit collect them in a post filter through Insert and refuse each one, so the search goes on. The
 * query fields and the candidate list are shared, so one query must end before the next begins on
 * this world.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    int qMask;
    bool qTriggers;
    float qMax;
    RaycastHit[]? qResults;
    int qCount;
    Vector3 qOrigin, qDir;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostAll, rayPostNearest;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPostAll;

    /// <summary>
    /// Stands in for longer ranges, including the infinite default, so the tree gets a finite
    /// length.
    /// </summary>
    const float FarAway = 1e7f;

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape os) return false;
        var c = os.Owner;
        if (c.world != this) return false;
        if (!qTriggers && c.IsTrigger) return false;
        // With mask 0b1000, layer 3 shifts down to 1 and passes, layer 2 gives 0b10 and fails.
        return ((qMask >> c.SceneObject.Layer) & 1) != 0;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);
    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // a cast that starts inside a collider gets lambda 0 and no normal from Jitter: such colliders are not hits
    static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    /// <summary>
    /// Refusing a collider the ray starts in lets the search go on to those beyond it.
    /// </summary>
    bool RayPostNearest(DynamicTree.RayCastResult r) => r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal);

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        // The direction has unit length, so lambda is the distance itself.
        if (r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal))
            Insert(((IOwnedShape)r.Entity!).Owner, r.Lambda, qOrigin + qDir * r.Lambda, r.Normal);
        return false; // keep searching: we want every hit
    }

    bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= qMax && !StartsInside(r.Lambda, r.Normal))
            Insert(((IOwnedShape)r.Entity!).Owner, r.Lambda, r.PointB, -(Vector3)r.Normal);
        return false;
    }

    /// <summary>Keeps the buffer sorted by distance, one hit per collider, dropping what falls off the end.</summary>
    void Insert(Collider c, float distance, Vector3 point, Vector3 normal)
    {
        var buf = qResults!;
        for (int i = 0; i < qCount; i++)
        {
            if (buf[i].Collider != c) continue;
            // On a tie the hit already listed stays.
            if (buf[i].Distance <= distance) return;
            // nearer hit on a collider already listed (a mesh): take its place
            for (int j = i; j < qCount - 1; j++) buf[j] = buf[j + 1];
            qCount--;
            break;
        }
        // Buffer of three holding 2, 5, 9 and a new hit at 4: the slot found is 1, 5 moves to the
        // end over 9, and the count stays 3. Equal distances keep their order of arrival.
        int at = qCount;
        while (at > 0 && buf[at - 1].Distance > distance) at--;
        if (at >= buf.Length) return;
        int last = Math.Min(qCount, buf.Length - 1);
        for (int j = last; j > at; j--) buf[j] = buf[j - 1];
        buf[at] = new RaycastHit(point, normal, distance, c);
        if (qCount < buf.Length) qCount++;
    }

    void BeginQuery(int layerMask, QueryTriggerInteraction triggersMode, float maxDistance)
    {
        qMask = layerMask;
        qTriggers = triggersMode switch { QueryTriggerInteraction.Collide => true, QueryTriggerInteraction.Ignore => false, _ => QueriesHitTriggers };
        qMax = float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, FarAway);
        SyncMovedForQueries();
    }

    // static colliders and bodies moved by code since the last step are placed before a query sees them
    void SyncMovedForQueries()
    {
        // SyncStatic may rebuild a collider, which takes it out of this list and appends it again.
        // Going backwards, that shifts only entries already visited; the bounds check covers a
        // list that got shorter.
        for (int i = staticColliders.Count - 1; i >= 0; i--)
        {
            if (i >= staticColliders.Count) continue;
            var c = staticColliders[i];
            if (c.Transform.Version != c.syncedVersion) SyncStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++) SyncBodyFromTransform(bodies[i]);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN range is refused along with zero and
        // negative ones.
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers, maxDistance);
        if (!world.DynamicTree.RayCast(origin, direction, qMax, rayPre, rayPostNearest, out var proxy, out var normal, out var lambda)) return false;
        if (lambda > qMax) return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, ((IOwnedShape)proxy!).Owner);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        BeginQuery(layerMask, triggers, maxDistance);
        qResults = results; qCount = 0; qOrigin = origin; qDir = direction;
        world.DynamicTree.RayCast(origin, direction, qMax, rayPre, rayPostAll, out _, out _, out _);
        // Drops the reference so the world doesn't keep the caller's array alive; qCount stays
        // valid for the return.
        qResults = null;
        return qCount;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        // A zero, negative or NaN radius is cast as a plain ray.
        if (!(radius > 0f)) return RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        BeginQuery(layerMask, triggers, maxDistance);
        qResults = results; qCount = 0; qOrigin = origin; qDir = direction;
        JVector o = origin, d = direction;
        world.DynamicTree.SweepCastSphere(radius, o, d, qMax, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        qResults = null;
        return qCount;
    }

    struct SphereSupport : ISupportMappable
    {
        public float Radius;
        public readonly void SupportMap(in JVector direction, out JVector result)
        {
            // Scales the direction to the radius: (0, 2, 0) with radius 0.5 gives (0, 0.5, 0). A
            // near-zero direction gets a fixed surface point instead of a division by zero.
            float len = direction.Length();
            result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
        }
        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, triggers, FarAway);
        // The box only gathers candidates; NarrowPhase.Overlap below decides, since a box corner
        // reaches beyond the sphere.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sink = new ProxySink { List = candidates };
        candidates.Clear();
        world.DynamicTree.Query(ref sink, box);
        // Radius zero is allowed and tested as a tiny sphere.
        var sphere = new SphereSupport { Radius = MathF.Max(radius, 1e-5f) };
        JQuaternion ident = JQuaternion.Identity;
        JVector pos = center;
        int count = 0;
        for (int k = 0; k < candidates.Count && count < results.Length; k++)
        {
            var proxy = candidates[k];
            if (!Accept(proxy)) continue;
            var c = ((IOwnedShape)proxy).Owner;
            // A collider with several shapes is reported once. Only the first count entries are
            // searched, so leftovers in the caller's buffer don't matter.
            if (ByReference.Contains(results, c, count)) continue;
            var shape = (RigidBodyShape)proxy;
            var jb = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, ident, jb.Orientation, pos, jb.Position)) continue;
            results[count++] = c;
        }
        candidates.Clear();
        return count;
    }

    static bool Normalize(ref Vector3 d)
    {
        float len = d.Length();
        // Also catches NaN, which fails the comparison; the vector is left unchanged on failure.
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        d /= len;
        return true;
    }
}

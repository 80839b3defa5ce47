using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace DorivIriver.Korvath;

/// <summary>A ray or sphere cast with a reused 20-hit buffer, a layer filter by names and colliders to ignore.</summary>
public sealed class Raycaster
{
    public const int BufferSize = 20;

    /// <summary>0 casts a ray; otherwise a sphere of this radius.</summary>
    public float RayRadius;
    public float MaxDistance = 100f;
    /// <summary>Colliders that may not become <see cref="HitCollider"/>.</summary>
    public Collider[] IgnoreColliders = Array.Empty<Collider>();
    /// <summary>Layers cast against; none means every layer but "Ignore Raycast".</summary>
    public string[] Layers = Array.Empty<string>();

    public Collider? HitCollider { get; private set; }
    /// <summary>Every hit of the last cast, in the order the query returned them.</summary>
    public List<Collider> HitCollidersAll { get; } = new(BufferSize);

    readonly RaycastHit[] hits = new RaycastHit[BufferSize];

    /// <summary>True when anything was hit; pos is the accepted first hit's point, or the far end of the cast.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out Vector3 pos)
    {
        pos = origin + direction * MaxDistance;
        int mask = PhysicsQueries.MaskOf(Layers);
        int count = RayRadius == 0f
            ? PhysicsQueries.RaycastNonAlloc(origin, direction, hits, MaxDistance, mask)
            : PhysicsQueries.SphereCastNonAlloc(origin, RayRadius, direction, hits, MaxDistance, mask);
        HitCollidersAll.Clear();
        if (count <= 0)
        {
            HitCollider = null;
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            var collider = hits[i].Collider;
            HitCollidersAll.Add(collider);
            if (i == 0 && !ByReference.Contains(IgnoreColliders, collider))
            {
                HitCollider = collider;
                pos = hits[i].Point;
            }
            hits[i] = default;
        }
        return true;
    }

    /// <summary>The first hit whose object carries a T the query accepts.</summary>
    public bool Raycast<T>(Vector3 origin, Vector3 direction, out T? result, Func<T, bool>? query = null) where T : Component
    {
        result = null;
        if (!Raycast(origin, direction, out _)) return false;
        for (int i = 0; i < HitCollidersAll.Count; i++)
        {
            var collider = HitCollidersAll[i];
            if (collider == null || collider.IsDestroyed) continue;
            result = collider.SceneObject.GetComponent<T>();
            if (result != null && (query == null || query(result))) return true;
        }
        return false;
    }
}

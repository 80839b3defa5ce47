using Engine.Physics;

namespace DorivIriver.Core;

/// <summary>A kill volume: whatever enters one of its colliders is destroyed at the end of the frame.</summary>
public class OutOfBoundaryDestroyer : Behaviour
{
    /// <summary>True: every collider on the object and below it is used.</summary>
    public bool autoFindColliders = true;
    public Collider[] colliders = Array.Empty<Collider>();

    protected override void Awake()
    {
        if (autoFindColliders) colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        foreach (var coll in colliders)
        {
            if (!coll.Exists()) continue;
            coll.IsTrigger = true;
            coll.SceneObject.GetOrAddComponent<TriggerInformer>().OnEnter.Add(OnEnter);
        }
    }

    void OnEnter(Collider other)
    {
        if (other.Exists()) Destroy(other.SceneObject);
    }
}

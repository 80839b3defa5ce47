/*
 * Stores a local pose and parent link, and derives the world matrix, rotation and scale from them
 * on demand. A change marks the transform and its whole subtree dirty; the next world read
 * recomputes upwards through dirty parents and caches the result. World setters convert through
 * the parent and end in the local setters, so the local pose is the only stored truth. Reparenting
 * also keeps the child lists, the scene's root list and the active state in step, while parking
 * uses its own attach and detach pair and leaves the rest to its caller.
 */
namespace Engine;

/// <summary>Whether a turn is about the world axes or the transform's own.</summary>
public enum Space { World, Self }

/// <summary>Position, rotation and scale in a hierarchy. Left-handed, Y-up; Euler angles apply Z, then X, then Y.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    /// <summary>
    /// Guards the three cached world values below. A clean transform has only clean ancestors,
    /// because UpdateWorld cleans parents first and MarkDirty reaches all descendants.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    int version;

    /// <summary>Grows whenever this transform or one above it changes; cheap change detection for renderers and colliders.</summary>
    public int Version => version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that trees taken or parented here later (a fight's
    /// shots and sparks under their spawn parent) add without growing the list. Never shrinks it.
    /// </summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    /// <summary>How many children this transform holds without growing its list.</summary>
    public int ChildCapacity => children.Capacity;

    /// <summary>
    /// A linear search among the siblings; a root has no parent list, so its scene answers instead.
    /// </summary>
    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);

    /// <summary>
    /// Has no effect on a root.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        ByReference.Remove(parent.children, this);
        // Clamped after the removal, so the count is already one shorter: of 3 children 2 remain,
        // and int.MaxValue becomes 2, the last place.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first exact match, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name) return children[i];
        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself, which also makes SetParent reject parenting to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything is touched, so a refused cycle leaves the hierarchy as it was.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read while the old parent is still linked; afterwards it would be
        // computed under the new one.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var obj = SceneObject;
        obj.Host.NoteHierarchyChanged();
        // A transform sits in exactly one list, its parent's children or the scene's roots, so it
        // leaves one before joining the other.
        if (parent != null) ByReference.Remove(parent.children, this);
        else obj.Scene.RemoveRoot(obj);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            obj.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else obj.Scene.AddRoot(obj);

        if (worldPositionStays)
        {
            // The parent is already switched, so these setters convert the old world pose into the
            // new parent's space.
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale is a per-axis product, so it is undone per axis: world scale 2 under a
            // parent of scale 4 gives local 0.5.
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Needed even if the local values came out equal, since those setters then return early
        // and the scale was written directly to its field.
        MarkDirty();
        // Runs once the new links and pose are in place, so whatever wakes here sees its final
        // parent and position.
        obj.Host.RefreshActive(obj);
        OnParentChanged();
    }

    /// <summary>Takes a parked tree out of its parent and scene: it belongs nowhere until it is taken again.</summary>
    internal void DetachForPark()
    {
        // The caller has already switched the tree off. Clearing the parent makes this transform
        // the Root of its whole tree, which the later removal of timed destroys relies on to find
        // its targets.
        var obj = SceneObject;
        if (parent != null) ByReference.Remove(parent.children, this);
        else obj.Scene.RemoveRoot(obj);
        parent = null;
        MarkDirty();
    }

    internal void AttachFromPark(Transform? newParent, Scene scene)
    {
        // The scene argument counts only without a parent; otherwise the parent's scene wins. The
        // world pose is not kept: the caller writes the recorded local pose next, then refreshes
        // the active state.
        var obj = SceneObject;
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            obj.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            obj.SetSceneRecursive(scene);
            scene.AddRoot(obj);
        }
        MarkDirty();
        OnParentChanged();
    }

    /// <summary>
    /// On a nearly zero parent axis no local scale can restore the world value, so the value is
    /// kept undivided instead of becoming infinite.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Takes over the other transform's place: same local pose, same slot among its siblings, and
    /// all its children.
    /// </summary>
    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent != null) parent.children[parent.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        // Children hold their own parent link, so each must be pointed here as well as moved
        // between the lists.
        foreach (var c in children) c.parent = this;
        other.children.Clear();
        MarkDirty();
    }

    void MarkDirty()
    {
        version++;
        // Children are visited even when this one is already dirty, because their Version must
        // grow with each change above them.
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, then the parent. Local x 1 under an unrotated parent at x 5 with scale 2
        // lands at 1 * 2 + 5 = 7.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null)
        {
            parent.UpdateWorld();
            localToWorld = local * parent.localToWorld;
            // Carried separately from the matrix, where rotation and scale are mixed; normalised
            // so rounding does not build up down the chain.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        else
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        worldDirty = false;
    }

    /// <summary>
    /// Writing an equal value returns early, so Version stays put and the subtree keeps its cache.
    /// </summary>
    public Vector3 LocalPosition { get => localPosition; set { if (localPosition == value) return; localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalised before the comparison, so a longer copy of the same rotation does not count as a
    /// change.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { value = Quaternion.Normalize(value); if (localRotation == value) return; localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => localRotation.EulerAngles(); set => LocalRotation = Quat.Euler(value); }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parent == null) { LocalRotation = value; return; }
            // World rotation is parent * local, so the parent's inverse goes on the left.
            LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => Rotation.EulerAngles(); set => Rotation = Quat.Euler(value); }
    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return localToWorld; } }
    /// <summary>
    /// Inverted anew on each read; in a loop over many points, read it once and reuse it.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix { get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; } }

    public Vector3 Forward { get => Vector3.Transform(Vec.Forward, Rotation); set => Rotation = Quat.LookRotation(value, Vec.Up); }
    /// <summary>
    /// Replaces the whole rotation with the one that takes the world axis to the value; the current
    /// roll is not kept.
    /// </summary>
    public Vector3 Right { get => Vector3.Transform(Vec.Right, Rotation); set => Rotation = Quat.FromToRotation(Vec.Right, value); }
    public Vector3 Up { get => Vector3.Transform(Vec.Up, Rotation); set => Rotation = Quat.FromToRotation(Vec.Up, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { LocalPosition = position; LocalRotation = rotation; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>Direction turned by the rotation only (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>
    /// The inverse rotation undoes TransformDirection; scale plays no part, so length is kept.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Vector turned and scaled (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - Position;
        // Closer than about 0.000001 units there is no usable direction, so the rotation stays as
        // it is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec.Up);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same angle, so it keeps
        // the same side towards the point. Half a turn about Y around the origin takes (1, 0, 0)
        // to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // The delta is turned but not scaled, so moving by 1 covers one world unit at any scale.
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }
}

namespace Content.Characters;

/// <summary>
/// The bone hierarchy of a humanoid model with its part meshes. Sits on the model's root (the animator's object);
/// bones are plain transforms named as in <see cref="HumanoidBones"/>, so clips find them by path.
/// </summary>
public sealed class HumanoidRig : Component
{
    public HumanoidBuild Build { get; internal set; } = null!;
    public Transform Hips { get; internal set; } = null!;
    public Transform Chest { get; internal set; } = null!;
    public Transform Head { get; internal set; } = null!;
    public Transform HandR { get; internal set; } = null!;
    /// <summary>Where a gun is held: its forward axis points along the forearm, out of the fist.</summary>
    public Transform GunSocket { get; internal set; } = null!;
    /// <summary>The gun model in the socket, when the build carries one.</summary>
    public SceneObject? Gun { get; internal set; }
    /// <summary>The gun's muzzle, where bullets leave.</summary>
    public Transform? Muzzle { get; internal set; }

    /// <summary>A bone by its path under the model, or null.</summary>
    public Transform? Bone(string path)
    {
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>The first transform under the model whose name is exactly <paramref name="name"/> (sockets, bones).</summary>
    public Transform? FindSocket(string name) => Find(Transform, name);

    static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = Find(t.GetChild(i), name);
            if (r != null) return r;
        }
        return null;
    }
}

namespace DorivIriver.Korvath;

/// <summary>
/// Template tooling: hangs its object on the first bone under the holder whose name contains <see cref="BoneQuery"/>,
/// keeping where it is now, so it follows that bone from then on. A template calls <see cref="Bind"/> while it builds;
/// nothing happens while the game runs.
/// </summary>
public class AutoConstraint : Component
{
    public bool FromRoot = true;
    public Transform? CustomHolder;
    public string BoneQuery = "";

    /// <summary>The bone it was hung on, or null.</summary>
    public Transform? Source { get; private set; }

    /// <summary>Finds the bone and hangs the object on it; false (with a warning) when no bone matches.</summary>
    public bool Bind()
    {
        var holder = FromRoot ? Transform.Root : CustomHolder;
        var bone = holder != null && !string.IsNullOrEmpty(BoneQuery) ? Find(holder, BoneQuery) : null;
        if (bone == null)
        {
            Log.Warning($"{SceneObject.Name}: no bone whose name contains '{BoneQuery}' under '{holder?.SceneObject.Name ?? "(no holder)"}'.");
            return false;
        }
        Source = bone;
        Transform.SetParent(bone, true);
        return true;
    }

    Transform? Find(Transform t, string query)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c != Transform && c.SceneObject.Name.Contains(query, StringComparison.Ordinal)) return c;
            if (c == Transform) continue;
            var r = Find(c, query);
            if (r != null) return r;
        }
        return null;
    }
}

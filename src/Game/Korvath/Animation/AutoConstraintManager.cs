namespace DorivIriver.Korvath;

/// <summary>Template tooling: points every <see cref="AutoConstraint"/> below it at one holder, then binds them.</summary>
public class AutoConstraintManager : Component
{
    public Transform? Holder;

    /// <summary>Sets the holder on every constraint below and binds each; returns how many found their bone.</summary>
    public int Apply()
    {
        int bound = 0;
        foreach (var c in SceneObject.GetComponentsInChildren<AutoConstraint>(true))
        {
            c.FromRoot = false;
            c.CustomHolder = Holder;
            if (c.Bind()) bound++;
        }
        return bound;
    }
}

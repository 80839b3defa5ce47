using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Marks a unit as a target; lists the points of it that can be aimed at.</summary>
public class UnitTargetable : ActorObserver<Unit>
{
    public List<Damagable> Damagables = new();

    protected override void Awake()
    {
        base.Awake();
        // A unit built in code has not been through the editor: collect the points as it would have.
        if (Damagables.Count == 0) CollectDamagables();
    }

    /// <summary>What the editor does when the unit is edited: collect every aimable point below the unit.</summary>
    public void CollectDamagables()
    {
        Damagables.Clear();
        var root = Actor != null ? Actor.SceneObject : SceneObject;
        Damagables.AddRange(root.GetComponentsInChildren<Damagable>(true));
    }
}

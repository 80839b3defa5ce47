/*
 * Binds a display to a unit by handing its billboard the unit's transform and an offset.
 */
namespace DorivIriver.Korvath;

/// <summary>A display that floats over its unit.</summary>
public abstract class UnitHudBase : Behaviour
{
    public FollowBillboard? Billboard;

    public Unit? BindedUnit { get; private set; }

    public virtual void Bind(Unit unit, Vector3 offset)
    {
        BindedUnit = unit;
        if (Billboard != null)
        {
            Billboard.Target = unit.Transform;
            Billboard.Offset = offset;
        }
    }

    /// <summary>
    /// Clears nothing here: BindedUnit keeps the last unit until the next Bind.
    /// </summary>
    public virtual void Unbind() { }
}

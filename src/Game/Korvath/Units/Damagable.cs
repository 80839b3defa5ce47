namespace DorivIriver.Korvath;

/// <summary>A point of a unit that can be aimed at and hit.</summary>
public abstract class Damagable : Behaviour
{
    bool alive = true;

    public virtual Vector3 Position => Transform.Position;

    public virtual bool Alive
    {
        get => alive;
        set => alive = value;
    }
}

namespace DorivIriver.Korvath;

/// <summary>Collects pickups; decides whether it takes one and applies its effect at the moment of contact.</summary>
public class Pickuper : Behaviour
{
    /// <summary>Raised when a pickup is accepted.</summary>
    public event Action? OnPick;

    public bool PickUp(Pickup pickup)
    {
        if (!OnPickUp(pickup)) return false;
        OnPick?.Invoke();
        return true;
    }

    protected virtual bool OnPickUp(Pickup pickup) => true;
}

/*
 * Listens to Trigger while enabled and raises OnPlayerEnter for colliders at or below a
 * UnitPlayer.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Tells its stage the player has arrived; on every entry.</summary>
public class Checkpoint : Behaviour
{
    public TriggerInformer? Trigger;

    public event Action? OnPlayerEnter;

    protected override void OnEnable()
    {
        if (Trigger != null) Trigger.OnEnter.Add(OnTriggerEntered);
    }

    protected override void OnDisable()
    {
        if (Trigger != null) Trigger.OnEnter.Remove(OnTriggerEntered);
    }

    void OnTriggerEntered(Engine.Physics.Collider other)
    {
        // Repeats on each entry, since a stage ignores one made before its monsters are dead.
        if (other.SceneObject.GetComponentInParent<UnitPlayer>() != null) OnPlayerEnter?.Invoke();
    }
}

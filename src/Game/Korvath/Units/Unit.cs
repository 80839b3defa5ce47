using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

/// <summary>A combatant: the player, a monster, the boss or a turret.</summary>
public abstract class Unit : Actor
{
    static readonly List<Unit> globalUnits = new();

    static Unit() => StaticReset.Register(globalUnits.Clear);

    /// <summary>Every unit that has respawned and not died since, in respawn order.</summary>
    public static List<Unit> GlobalUnits => globalUnits;

    /// <summary>Room in <see cref="GlobalUnits"/> for that many alive at once (a level's every unit), so a wake-up grows nothing.</summary>
    public static void EnsureGlobalRoom(int count) => globalUnits.EnsureCapacity(count);

    public Ownership Owner = new();

    // reused at every death (one thread plays the game)
    static readonly List<Collider> colliderScratch = new();

    /// <summary>Room in the deaths' list of colliders for the largest of these units, so a fight's first death grows nothing.</summary>
    public static void EnsureDeathRoom(List<Unit> units)
    {
        foreach (var unit in units)
        {
            colliderScratch.Clear();
            if (unit.Exists()) unit.SceneObject.GetComponentsInChildren(colliderScratch, true);
        }
        colliderScratch.Clear();
    }

    /// <summary>Game time of the last death.</summary>
    public float DeathTime { get; private set; }

    public override void Respawn()
    {
        base.Respawn();
        // A second respawn while alive must not list the unit twice: one death would leave a dead copy behind.
        globalUnits.Remove(this);
        globalUnits.Add(this);
    }

    public override void Death()
    {
        base.Death();
        globalUnits.Remove(this);
        // A dead unit is no longer touched or hit; a later respawn leaves them off.
        var colliders = colliderScratch;
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, false);
        foreach (var collider in colliders) collider.Enabled = false;
        colliders.Clear();
        DeathTime = Time.GameTime;
    }
}

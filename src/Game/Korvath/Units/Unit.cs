using DorivIriver.Core;
using Engine.Physics;

namespace DorivIriver.Korvath;

public enum Team
{
    Player = 0,
    Monsters = 1,
}

/// <summary>Which side a unit (and everything it fires) is on.</summary>
public sealed class Ownership
{
    /// <summary>A fresh identifier per record; kept for debugging, nothing reads it.</summary>
    public string Id = Guid.NewGuid().ToString();

    public Team Team = Team.Monsters;

    /// <summary>The unit the stage gates react to.</summary>
    public bool IsHumanPlayer;
}

/// <summary>A combatant: the player, a monster, the boss or a turret.</summary>
public abstract class Unit : Actor
{
    static readonly List<Unit> globalUnits = new();

    static Unit() => StaticReset.Register(globalUnits.Clear);

    /// <summary>Every unit that has respawned and not died since, in respawn order.</summary>
    public static List<Unit> GlobalUnits => globalUnits;

    public Ownership Owner = new();

    // reused at every death (one thread plays the game)
    static readonly List<Collider> colliderScratch = new();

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

/// <summary>The player's character; publishes itself and its death.</summary>
public class UnitPlayer : Unit
{
    public override void Create()
    {
        base.Create();
        SignalBus.Player.Value = this;
    }

    public override void Death()
    {
        base.Death();
        SignalBus.PlayerDead.Raise();
    }
}

public class UnitMonster : Unit
{
}

public class UnitTurret : Unit
{
}

/// <summary>The arena's boss; publishes itself, its respawn and its death.</summary>
public class UnitBoss : Unit
{
    public override void Create()
    {
        base.Create();
        SignalBus.CurrentBoss.Value = this;
    }

    public override void Respawn()
    {
        base.Respawn();
        SignalBus.BossRespawned.Raise();
    }

    public override void Death()
    {
        base.Death();
        SignalBus.BossDead.Raise();
    }
}

using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Takes the monsters' melee blows on the player.</summary>
public class UnitMeleeTrigger : ActorObserver<UnitPlayer>
{
    public virtual bool OnHit(int damage) => UnitHits.Apply(Actor, damage);
}

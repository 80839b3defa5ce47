using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Connects a turret to its model's animation.</summary>
public class UnitTurretAnimation : ActorObserver<UnitTurret>
{
    public TurretAnimation? Anim;

    public TurretAnimation? Animation => Anim ??= GetComponentInChildren<TurretAnimation>(true);
}

namespace DorivIriver.Korvath;

/// <summary>A monster's automatic fire; monsters fire while they walk.</summary>
public class UnitMonsterGunShooting : UnitGunShooting
{
    HumanoidMonsterAnimation? anim => Actor?.GetObserver<UnitMonsterAnimation>()?.Animation;

    public override bool FireAnimationActive
    {
        get => anim?.IsGunShooting ?? false;
        set { var a = anim; if (a != null) a.IsGunShooting = value; }
    }
}

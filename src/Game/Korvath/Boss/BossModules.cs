namespace DorivIriver.Korvath;

static class BossModules
{
    /// <summary>The boss model's animation facade: through its animation observer, else the first one on the model.</summary>
    public static HumanoidMonsterAnimation? Anim(Unit? unit)
    {
        if (unit == null) return null;
        var anim = unit.GetObserver<UnitMonsterAnimation>()?.Animation;
        return anim ?? unit.SceneObject.GetComponentInChildren<HumanoidMonsterAnimation>(true);
    }
}

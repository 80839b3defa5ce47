using DorivIriver.Korvath;
using Engine.Animation;

namespace Content.Characters;

/// <summary>
/// Builds a character model ready to animate: the rig, its animator with the build's controller, and the
/// animation facade the unit's behaviours talk to (the player's, or the monsters' with its root-motion relay).
/// </summary>
public static class CharacterFactory
{
    /// <summary>The player model; its facade relays root motion through <see cref="HumanoidPlayerAnimation.OnAnimMove"/>.</summary>
    public static HumanoidPlayerAnimation BuildPlayer(Transform? parent = null, string name = "Model")
    {
        var b = HumanoidBuild.Player;
        var rig = HumanoidRigBuilder.Build(b, name, parent);
        var anim = AddAnimator(rig, b);
        var facade = rig.SceneObject.AddComponent<HumanoidPlayerAnimation>();
        facade.anim = anim;
        var clips = CharacterClips.For(b);
        facade.throwClip = clips.Throw;
        facade.throwDelay = CharacterClips.ThrowDelay;
        return facade;
    }

    /// <summary>A monster or boss model; root motion reaches the unit through its <see cref="AnimatorRootInformer"/>.</summary>
    public static HumanoidMonsterAnimation BuildMonster(CharacterKind kind, Transform? parent = null, string name = "Model")
    {
        if (kind == CharacterKind.Player) throw new ArgumentException("The player model is built by BuildPlayer.", nameof(kind));
        var b = HumanoidBuild.Of(kind);
        var rig = HumanoidRigBuilder.Build(b, name, parent);
        var anim = AddAnimator(rig, b);
        var informer = rig.SceneObject.AddComponent<AnimatorRootInformer>();
        informer.anim = anim;
        var facade = rig.SceneObject.AddComponent<HumanoidMonsterAnimation>();
        facade.anim = anim;
        facade.animInformer = informer;
        var clips = CharacterClips.For(b);
        facade.attackClip = clips.ArtilleryThrow;
        facade.attackTimePoint = CharacterClips.AttackTimePoint;
        facade.meleeClip = clips.Melee;
        facade.meleeTimePoint = CharacterClips.MeleeTimePoint;
        facade.laserPrepareClip = clips.LaserPrepare;
        facade.laserFinishClip = clips.LaserFinish;
        return facade;
    }

    /// <summary>Any humanoid model, as its rig.</summary>
    public static HumanoidRig Build(CharacterKind kind, Transform? parent = null, string name = "Model")
        => kind == CharacterKind.Player
            ? BuildPlayer(parent, name).GetComponent<HumanoidRig>()!
            : BuildMonster(kind, parent, name).GetComponent<HumanoidRig>()!;

    static Animator AddAnimator(HumanoidRig rig, HumanoidBuild b)
    {
        var anim = rig.SceneObject.AddComponent<Animator>();
        anim.Controller = CharacterControllers.For(b);
        return anim;
    }
}

/*
 * Turns hand-set joint angles into the animation clips a humanoid build's animator plays. For
 * hands out one cached set per build, and the private constructor keys each clip as a list of
 * times and poses, which the Keys helpers pass to PoseClip together with the build. Poses start
 * from P and are shared between clips, so that clips meant to follow one another meet in the same
 * stance. CharacterControllers wires the clips into states and CharacterFactory copies some of the
 * time constants into the facades, so a clip's length, its contact pose and its event have to move
 * together.
 */
using System.Collections.Concurrent;
using Engine.Animation;

namespace Content.Characters;

/// <summary>
/// The clips of one build, keyed in code. Timings the game waits on are constants here and events in the clips:
/// the grenade leaves the hand at <see cref="ThrowDelay"/>, the melee blow lands at <see cref="MeleeTimePoint"/>,
/// the artillery shell leaves at <see cref="AttackTimePoint"/>.
/// </summary>
public sealed class CharacterClips
{
    /// <summary>
    /// Last key of the throw, whose poses sit at 0, 0.22, ThrowDelay, 0.6 and this time. Keep it
    /// above 0.6, and ThrowDelay between 0.22 and 0.6, or the keys fall out of time order.
    /// </summary>
    public const float ThrowLength = 1.0f;
    /// <summary>Seconds from the throw's start to the grenade's release.</summary>
    public const float ThrowDelay = 0.35f;
    /// <summary>
    /// The blow comes at 0.7 / 1.2, about 58% of the clip, and stays at that fraction when
    /// MeleeMultiplier changes the state's speed.
    /// </summary>
    public const float MeleeLength = 1.2f;
    /// <summary>Seconds into the melee clip at which the blow lands.</summary>
    public const float MeleeTimePoint = 0.7f;
    /// <summary>
    /// The artillery clip loops, so this is also the time between releases: at normal speed the
    /// shells leave at 0.9, 2.4 and 3.9 s.
    /// </summary>
    public const float AttackLength = 1.5f;
    /// <summary>Seconds into the artillery throw at which the shell leaves the hand.</summary>
    public const float AttackTimePoint = 0.9f;
    public const float ZoneAttackLength = 1.4f;
    /// <summary>
    /// Has to stay between the wind-up key at 0.5 s and the second slam key at 1.0 s. With 0.8 the
    /// slam pose holds for 0.2 s after the impact.
    /// </summary>
    public const float ZoneSlamTime = 0.8f;
    public const float LaserPrepareLength = 1.2f;
    public const float LaserFinishLength = 0.8f;

    public const string GrenadeReleaseEvent = "GrenadeRelease";
    public const string MeleeHitEvent = "MeleeHit";
    public const string ArtilleryReleaseEvent = "ArtilleryRelease";
    public const string ZoneSlamEvent = "ZoneSlam";

    public HumanoidBuild Build { get; }
    public AnimationClip Idle { get; }
    /// <summary>Its root motion sets the build's running speed.</summary>
    public AnimationClip Run { get; }
    public AnimationClip Shoot { get; }
    /// <summary>Upper body only, over the run.</summary>
    public AnimationClip ShootRun { get; }
    public AnimationClip Throw { get; }
    /// <summary>Additive recoil of the spine and head.</summary>
    public AnimationClip Hit { get; }
    /// <summary>
    /// The order matters: the player's controller takes entry 0 and the monsters' controller uses
    /// DeathType as the index, so 0 falls backward, 1 falls forward and 2 crumples.
    /// </summary>
    public AnimationClip[] Deaths { get; }
    public AnimationClip Victory { get; }
    public AnimationClip Taunt { get; }
    public AnimationClip Melee { get; }
    public AnimationClip Jump { get; }
    public AnimationClip Vault { get; }
    public AnimationClip Slide { get; }
    /// <summary>Upper body only: the gun held up, for monsters shooting standing or walking.</summary>
    public AnimationClip GunAim { get; }
    public AnimationClip LaserPrepare { get; }
    public AnimationClip LaserLoop { get; }
    public AnimationClip LaserFinish { get; }
    public AnimationClip ZoneAttack { get; }
    public AnimationClip ArtilleryThrow { get; }

    /// <summary>
    /// Written out by hand, so a clip added as a property reaches callers only once it is yielded
    /// here as well.
    /// </summary>
    public IEnumerable<AnimationClip> All
    {
        get
        {
            yield return Idle; yield return Run; yield return Shoot; yield return ShootRun; yield return Throw; yield return Hit;
            foreach (var d in Deaths) yield return d;
            yield return Victory; yield return Taunt; yield return Melee; yield return Jump; yield return Vault; yield return Slide;
            yield return GunAim; yield return LaserPrepare; yield return LaserLoop; yield return LaserFinish; yield return ZoneAttack;
            yield return ArtilleryThrow;
        }
    }

    /// <summary>
    /// GetOrAdd may run the constructor twice when two threads ask for a new build at once, but it
    /// stores one result and gives both callers that one. Since the set is shared, a change to a
    /// clip shows on every model that uses it.
    /// </summary>
    static readonly ConcurrentDictionary<HumanoidBuild, CharacterClips> cache = new();

    /// <summary>The clips of a build, made once and shared by every model of it.</summary>
    public static CharacterClips For(HumanoidBuild build) => cache.GetOrAdd(build, b => new CharacterClips(b));

    /// <summary>
    /// Keeps the leg angles of shared poses such as aim out of the clips that play over a run or a
    /// walk.
    /// </summary>
    static readonly string[] UpperBones =
    {
        HumanoidBones.Chest, HumanoidBones.Head, HumanoidBones.UpperArmL, HumanoidBones.LowerArmL, HumanoidBones.UpperArmR, HumanoidBones.LowerArmR,
    };

    static Pose P() => new();

    CharacterClips(HumanoidBuild b)
    {
        // Assigned before any clip is made, because both Keys helpers read Build.
        Build = b;
        string n = b.Name + " ";
        // Scales the limb swing and the body twist of the run poses: at 0.5 the leading leg
        // reaches -19 degrees instead of -38.
        float a = b.Swing;
        // How far the hips drop to lie on the ground, in the poses' 1.85 m units.
        float down = -(b.HipHeight / b.Scale - 0.17f);

        // First or last key of the idle, death, taunt, melee, laser and zone clips, so a change
        // here moves the stance they start from or settle into.
        var rest = P().Chest(0).ArmL(0, 0, -2).ElbowL(-12).ArmR(0, 0, 2).ElbowR(-12).LegL(0, 0, -3).LegR(0, 0, 3).Lift(0);
        Idle = Keys(new AnimationClip(n + "Idle", 2.4f, loop: true),
            (0f, rest),
            (1.2f, P().Chest(-4).Head(3).ArmL(0, 0, -6).ElbowL(-18).ArmR(0, 0, 6).ElbowR(-18).LegL(0, 0, -3).LegR(0, 0, 3).Lift(-0.012f)),
            (2.4f, rest));

        // Negative angles swing a limb forward, so the left leg leads together with the right arm,
        // while chest and hips twist against each other.
        var contact = P().Spine(14).Chest(0, -8 * a).Hips(0, 6 * a).Head(-4)
            .LegL(-38 * a).KneeL(12).LegR(28 * a).KneeR(75 * a)
            .ArmL(32 * a, 0, -4).ElbowL(-60).ArmR(-38 * a, 0, 4).ElbowR(-85).Lift(-0.03f);
        var pass = P().Spine(14).Chest(0).Hips(0).Head(-4)
            .LegL(-4).KneeL(22).LegR(-42 * a).KneeR(112 * a)
            .ArmL(0, 0, -4).ElbowL(-70).ArmR(0, 0, 4).ElbowR(-70).Lift(0.05f);
        float c = b.RunCycle;
        // Only half the stride is posed; the other half is its mirror image. A cycle of 0.8 s puts
        // the keys at 0, 0.2, 0.4, 0.6 and 0.8 s, and the last repeats the first so the loop
        // closes without a jump.
        Run = Keys(new AnimationClip(n + "Run", c, loop: true),
            (0f, contact), (c * 0.25f, pass), (c * 0.5f, contact.Mirrored()), (c * 0.75f, pass.Mirrored()), (c, contact));
        // One cycle covers RunSpeed times RunCycle of ground: 5 units per second over 0.8 s makes
        // 4 units. Changing one of the two without the other alters the distance per stride while
        // the leg poses stay the same, which can make the feet slide.
        Run.SetRootMotion(new Vector3(0, 0, b.RunSpeed));

        var aim = P().Chest(0, -14).Head(0, 10).ArmR(-86, 0, 0).ElbowR(-4).ArmL(-72, 38, 0).ElbowL(-38)
            .LegL(-12, 0, -6).KneeL(10).LegR(10, 0, 6).KneeR(16).Lift(-0.02f);
        // Works on a clone because aim itself must stay unchanged as the opening and closing key
        // of the three gun clips.
        var recoil = aim.Clone().Chest(-4, -14).ArmR(-98).ElbowR(-16).ArmL(-80, 38, 0);
        Shoot = Keys(new AnimationClip(n + "Shoot", 0.6f, loop: true), (0f, aim), (0.08f, recoil), (0.3f, aim), (0.6f, aim));
        // Same keys as Shoot, limited to the upper bones so the run underneath keeps the legs.
        ShootRun = Keys(new AnimationClip(n + "Shoot Run", 0.6f, loop: true), new[] { (0f, aim), (0.08f, recoil), (0.3f, aim), (0.6f, aim) }, UpperBones);
        GunAim = Keys(new AnimationClip(n + "Gun Aim", 0.6f, loop: true), new[] { (0f, aim), (0.08f, recoil), (0.3f, aim), (0.6f, aim) }, UpperBones);

        var throwRest = P().Chest(0).Head(0).ArmL(0, 0, -4).ElbowL(-30).ArmR(0, 0, 4).ElbowR(-30);
        Throw = Keys(new AnimationClip(n + "Throw", ThrowLength),
            new[]
            {
                (0f, throwRest),
                (0.22f, P().Chest(-8, -28).Head(0, 20).ArmR(-150, 0, 22).ElbowR(-75).ArmL(-55, 0, -10).ElbowL(-20)),
                (ThrowDelay, P().Chest(8, 22).Head(0, 0).ArmR(-85, 0, 6).ElbowR(-12).ArmL(-20, 0, -14).ElbowL(-40)),
                (0.6f, P().Chest(5, 10).ArmR(-30).ElbowR(-20).ArmL(0, 0, -8).ElbowL(-35)),
                (ThrowLength, throwRest),
            }, UpperBones);
        // The forward swing of the arm is keyed at the same constant, so moving ThrowDelay moves
        // the pose and the release together.
        Throw.AddEvent(ThrowDelay, GrenadeReleaseEvent);

        // Zero angles at both ends let the additive recoil fade in and out without leaving the
        // body shifted. The clip is keyed without UpperBones, since that list has no spine and the
        // recoil bends it.
        var still = P().Spine(0).Chest(0).Head(0);
        Hit = Keys(new AnimationClip(n + "Hit", 0.45f),
            (0f, still), (0.1f, P().Spine(-10).Chest(-14, 0, 6).Head(-12)), (0.45f, still));

        // The lying poses lower the hips by down, which leaves them 0.17 above the ground: with
        // HipHeight / Scale at 0.95, down is -0.78. The small amounts added to it, such as 0.05
        // for the crumple, raise the hips a little for bodies that don't lie flat on their back.
        Deaths = new[]
        {
            Keys(new AnimationClip(n + "Death Back", 1.1f),
                (0f, rest),
                (0.25f, P().Hips(-20).Lift(-0.15f).KneeL(40).KneeR(40).ArmL(-40, 0, -40).ArmR(-40, 0, 40).Head(-20)),
                (0.7f, P().Hips(-88).Lift(down).LegL(-5).KneeL(25).LegR(5).KneeR(15).ArmL(-20, 0, -60).ArmR(-20, 0, 60).Head(-10)),
                (1.1f, P().Hips(-90).Lift(down).LegL(-5).KneeL(20).LegR(5).KneeR(10).ArmL(-10, 0, -75).ArmR(-10, 0, 75).Head(-5))),
            Keys(new AnimationClip(n + "Death Forward", 1.1f),
                (0f, rest),
                (0.3f, P().Hips(25).Lift(-0.25f).LegL(-20).KneeL(70).LegR(-10).KneeR(80).Spine(20).ArmL(-40).ArmR(-40)),
                (0.8f, P().Hips(84).Lift(down + 0.03f).LegL(-6).KneeL(10).LegR(4).KneeR(20).Spine(4).ArmL(-150, 0, -25).ArmR(-150, 0, 25).Head(-30)),
                (1.1f, P().Hips(86).Lift(down + 0.02f).LegL(-4).KneeL(8).LegR(4).KneeR(15).Spine(2).ArmL(-160, 0, -35).ArmR(-160, 0, 35).Head(-35))),
            Keys(new AnimationClip(n + "Death Crumple", 1.2f),
                (0f, rest),
                (0.35f, P().Lift(-0.32f).LegL(-70).KneeL(120).LegR(-65).KneeR(125).Spine(25).Head(20).ArmL(-10, 0, -10).ArmR(-10, 0, 10)),
                (0.9f, P().Hips(-10, 0, 82).Lift(down + 0.05f).LegL(-50).KneeL(80).LegR(-40).KneeR(90).Spine(15).Head(10).ArmL(-30, 0, -30).ArmR(-60, 0, 40)),
                (1.2f, P().Hips(-12, 0, 86).Lift(down + 0.04f).LegL(-48).KneeL(75).LegR(-38).KneeR(85).Spine(12).Head(6).ArmL(-30, 0, -35).ArmR(-70, 0, 40))),
        };

        var cheer = P().ArmL(0, 0, -150).ElbowL(-20).ArmR(0, 0, 150).ElbowR(-20).Lift(0).LegL(0).KneeL(0).LegR(0).KneeR(0).Head(0);
        Victory = Keys(new AnimationClip(n + "Victory", 1.0f, loop: true),
            (0f, cheer),
            (0.5f, P().ArmL(0, 0, -172).ElbowL(-8).ArmR(0, 0, 172).ElbowR(-8).Lift(0.12f).LegL(-22).KneeL(45).LegR(-18).KneeR(45).Head(-15)),
            (1.0f, cheer));

        var roar = P().Spine(-12).Chest(-10).Head(-25).ArmL(-20, 0, -75).ElbowL(-90).ArmR(-20, 0, 75).ElbowR(-90).LegL(0, 0, -10).LegR(0, 0, 10).Lift(-0.04f);
        var pump = roar.Clone().Chest(-16).ArmL(-30, 0, -92).ElbowL(-125).ArmR(-30, 0, 92).ElbowR(-125);
        Taunt = Keys(new AnimationClip(n + "Taunt", 1.6f), (0f, rest), (0.3f, roar), (0.6f, pump), (0.9f, roar), (1.2f, pump), (1.6f, rest));

        // Keyed at MeleeTimePoint and again at 0.85 s, so the body stays 0.15 s on the strike
        // before it recovers.
        var blow = P().Spine(30).Chest(12).Head(-20).ArmL(-45, 0, -5).ElbowL(-10).ArmR(-45, 0, 5).ElbowR(-10)
            .Lift(-0.12f).LegL(-30).KneeL(50).LegR(15).KneeR(20);
        Melee = Keys(new AnimationClip(n + "Melee", MeleeLength),
            (0f, rest),
            (0.45f, P().Spine(-18).Chest(-10, -10).Head(10).ArmL(-165, 0, -15).ElbowL(-40).ArmR(-165, 0, 15).ElbowR(-40).Lift(0.02f).LegL(-15).KneeL(20).LegR(10)),
            (MeleeTimePoint, blow), (0.85f, blow), (MeleeLength, rest));
        Melee.AddEvent(MeleeTimePoint, MeleeHitEvent);

        // Starts and ends in the run's contact pose to blend with a run on either side. Lift only
        // raises the body; the forward travel comes from the root motion below, set to the running
        // speed so the pace holds through the trick.
        Jump = Keys(new AnimationClip(n + "Jump", 0.8f),
            (0f, contact),
            (0.12f, P().Lift(-0.12f).LegL(-30).KneeL(60).LegR(-30).KneeR(60).Spine(20).ArmL(30).ArmR(30)),
            (0.4f, P().Lift(0.55f).LegL(-70).KneeL(100).LegR(-50).KneeR(110).ArmL(-150, 0, -20).ArmR(-150, 0, 20).Spine(5)),
            (0.65f, P().Lift(0.05f).LegL(-30).KneeL(40).LegR(-10).KneeR(30).ArmL(-60).ArmR(-60).Spine(12)),
            (0.8f, contact));
        Jump.SetRootMotion(new Vector3(0, 0, b.RunSpeed));
        Vault = Keys(new AnimationClip(n + "Vault", 0.9f),
            (0f, contact),
            (0.15f, P().ArmL(-70, 0, -10).ElbowL(0).Lift(0.1f).Spine(25).LegL(-20).KneeL(30).LegR(20).KneeR(40)),
            (0.45f, P().Lift(0.5f).Hips(0, 0, -35).LegL(-80, 0, 10).KneeL(20).LegR(-80, 0, 10).KneeR(20).ArmL(-10, 0, -20).ArmR(-90, 0, 60).Spine(10)),
            (0.75f, P().Lift(0.05f).LegL(-20).KneeL(30).LegR(10).KneeR(40).Spine(12).ArmL(10).ArmR(-30)),
            (0.9f, contact));
        Vault.SetRootMotion(new Vector3(0, 0, b.RunSpeed));
        // Held from 0.15 to 0.8 s with barely any rise, then the clip ends in the run's pass pose,
        // halfway between two contacts.
        var slide = P().Lift(-0.6f).Hips(-45).LegL(-45).KneeL(8).LegR(-10).KneeR(100).ArmL(30, 0, -35).ArmR(30, 0, 35).Spine(22).Head(22);
        Slide = Keys(new AnimationClip(n + "Slide", 1.0f),
            (0f, contact), (0.15f, slide), (0.8f, slide.Clone().Lift(-0.58f)), (1.0f, pass));
        Slide.SetRootMotion(new Vector3(0, 0, b.RunSpeed));

        var charge = P().Spine(-15).Chest(-12).Head(-20).ArmL(-30, 0, -70).ElbowL(-60).ArmR(-30, 0, 70).ElbowR(-60)
            .Lift(-0.05f).LegL(-10, 0, -8).LegR(10, 0, 8);
        // Joins the three laser clips: the prepare clip ends in it, the loop starts and ends in
        // it, and the finish clip leaves from it. Editing it in one clip alone would make the body
        // jump at the switch.
        var beam = P().Spine(10).Chest(8).Head(10).ArmL(-80, 0, -40).ElbowL(-10).ArmR(-80, 0, 40).ElbowR(-10)
            .Lift(-0.08f).LegL(-10, 0, -8).LegR(10, 0, 8);
        LaserPrepare = Keys(new AnimationClip(n + "Laser Prepare", LaserPrepareLength), (0f, rest), (0.6f, charge), (LaserPrepareLength, beam));
        LaserLoop = Keys(new AnimationClip(n + "Laser", 1.0f, loop: true),
            (0f, beam), (0.5f, beam.Clone().Chest(11, 4).Head(12, 3)), (1.0f, beam));
        LaserFinish = Keys(new AnimationClip(n + "Laser Finish", LaserFinishLength), (0f, beam), (0.35f, charge.Clone().Spine(0).Head(0)), (LaserFinishLength, rest));

        var slam = P().Spine(45).Chest(15).Head(-25).ArmL(-70, 0, -10).ElbowL(0).ArmR(-70, 0, 10).ElbowR(0)
            .Lift(-0.3f).LegL(-45).KneeL(80).LegR(20).KneeR(60);
        ZoneAttack = Keys(new AnimationClip(n + "Zone Attack", ZoneAttackLength),
            (0f, rest),
            (0.5f, P().Spine(-20).Head(-15).ArmL(-170, 0, -20).ElbowL(-30).ArmR(-170, 0, 20).ElbowR(-30).Lift(0.06f)),
            (ZoneSlamTime, slam), (1.0f, slam), (ZoneAttackLength, rest));
        ZoneAttack.AddEvent(ZoneSlamTime, ZoneSlamEvent);

        var stance = P().Spine(0).Chest(0).ArmL(0, 0, -8).ElbowL(-20).ArmR(0, 0, 8).ElbowR(-20).LegL(-10, 0, -6).LegR(10, 0, 6).KneeL(10).KneeR(10).Lift(-0.03f);
        // The throwing keys are clones of stance with other joints overridden, so the planted legs
        // carry through the whole throw and the loop closes where it began.
        ArtilleryThrow = Keys(new AnimationClip(n + "Artillery Throw", AttackLength, loop: true),
            (0f, stance),
            (0.6f, stance.Clone().Spine(-10).Chest(-10, -30).ArmR(-175, 0, 25).ElbowR(-80).ArmL(-70, 0, -30)),
            (AttackTimePoint, stance.Clone().Spine(15).Chest(10, 25).ArmR(-70, 0, 10).ElbowR(-10).ArmL(10, 0, -20)),
            (1.15f, stance.Clone().Spine(5).Chest(5, 10).ArmR(-25).ElbowR(-20)),
            (AttackLength, stance));
        ArtilleryThrow.AddEvent(AttackTimePoint, ArtilleryReleaseEvent);
    }

    AnimationClip Keys(AnimationClip clip, params (float, Pose)[] keys) => PoseClip.Keys(clip, Build, keys);
    /// <summary>
    /// For clips that play over another layer: only the listed bones are keyed. The interpolation
    /// is spelled out here because the bone list comes after it in the call.
    /// </summary>
    AnimationClip Keys(AnimationClip clip, (float, Pose)[] keys, string[] bones) => PoseClip.Keys(clip, Build, keys, Interpolation.Smooth, bones);
}

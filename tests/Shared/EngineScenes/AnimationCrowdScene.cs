/*
 * Builds a fixed, repeatable animation load: identical skeletons laid out on a grid, with one
 * controller shared by their animators. The constructor generates the clips and state machine in
 * code, then creates each rig and attaches its components. Afterwards the caller passes a frame
 * number to Drive, which only flips parameters; the poses change when the caller evaluates the
 * animation system. No randomness is involved, so the same frame numbers give the same flips.
 */
using Engine.Animation;

namespace EngineScenes;

/// <summary>
/// 60 rigged characters (15 bones, a full-body and an upper-body layer, root motion on half of them), shared by the
/// animation benchmark and its allocation test. <see cref="Drive"/> has each change its mind every second or so,
/// staggered so transitions keep happening; the caller evaluates the animation system. The caller owns the host.
/// </summary>
public sealed class AnimationCrowdScene
{
    public const int Characters = 60;

    /// <summary>
    /// Order matters: a parent must come before its children, because BuildRig looks it up by path,
    /// and indices 1 to 10 must stay the Hips/Spine branch, which the aim clip animates.
    /// </summary>
    static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/LArm", "Hips/Spine/Chest/LArm/LFore", "Hips/Spine/Chest/LArm/LFore/LHand",
        "Hips/Spine/Chest/RArm", "Hips/Spine/Chest/RArm/RFore", "Hips/Spine/Chest/RArm/RFore/RHand",
        "Hips/LThigh", "Hips/LThigh/LShin", "Hips/RThigh", "Hips/RThigh/RShin",
    };

    /// <summary>
    /// Adds up the root motion it is handed in Travelled and leaves the transform alone.
    /// </summary>
    sealed class Mover : Behaviour, IRootMotionReceiver
    {
        public Vector3 Travelled;
        public void OnAnimatorMove(Animator animator) => Travelled += animator.DeltaPosition;
    }

    /// <summary>
    /// Needs at least two keys, since times and angles divide by keys - 1.
    /// </summary>
    static AnimationClip Swing(string name, float length, float amplitude, int keys, float phase)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int b = 0; b < Bones.Length; b++)
        {
            var k = new (float, Quaternion)[keys];
            for (int i = 0; i < keys; i++)
            {
                float t = length * i / (keys - 1);
                // The sine makes one full turn from first key to last, so both ends match and the
                // loop closes without a jump. The bone index shifts the phase so that the bones
                // don't swing in step.
                float a = amplitude * MathF.Sin((i / (float)(keys - 1)) * MathF.Tau + b * 0.7f + phase);
                k[i] = (t, Quat.Euler(a, a * 0.3f, 0));
            }
            clip.SetRotation(Bones[b], Interpolation.Smooth, k);
        }
        clip.SetPosition("Hips", Interpolation.Linear, (0f, new Vector3(0, 1, 0)), (length / 2, new Vector3(0, 1.05f, 0)), (length, new Vector3(0, 1, 0)));
        return clip;
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("benchHumanoid");
        c.AddBool("Running");
        c.AddBool("Shooting");
        c.AddFloat("RunSpeed", 1f);
        var idle = c.AddState("Idle", Swing("idle", 1.6f, 6, 5, 0));
        // Playback speed is tied to the RunSpeed parameter, which starts at 1 and is not changed
        // by Drive.
        var run = c.AddState("Run", Swing("run", 0.8f, 35, 9, 1).SetRootMotion(new Vector3(0, 0, 3))).WithSpeed(1, "RunSpeed");
        idle.AddTransition(run).If("Running").WithDuration(0.2f);
        run.AddTransition(idle).IfNot("Running").WithDuration(0.2f);

        var upper = c.AddLayer("ShootRun", 1f).SetMask("Hips/Spine");
        // This state has no clip; the layer rests here until Shooting is set.
        var rest = upper.AddState("Idle");
        var aim = new AnimationClip("aim", 1f, loop: true);
        for (int b = 1; b <= 10; b++)
            aim.SetRotation(Bones[b], Interpolation.Linear, (0f, Quat.Euler(-10, 20, 0)), (0.5f, Quat.Euler(-12, 22, 0)), (1f, Quat.Euler(-10, 20, 0)));
        var aiming = upper.AddState("Aim", aim);
        rest.AddTransition(aiming).If("Shooting").WithDuration(0.15f);
        aiming.AddTransition(rest).IfNot("Shooting").WithDuration(0.15f);
        return c;
    }

    static Transform[] BuildRig(int index, out SceneObject root)
    {
        root = new SceneObject($"Character{index}");
        // Ten to a row, 2 units apart: index 23 stands at (6, 0, 4).
        root.Transform.Position = new Vector3(index % 10 * 2f, 0, index / 10 * 2f);
        var made = new Dictionary<string, Transform>();
        var list = new Transform[Bones.Length];
        for (int b = 0; b < Bones.Length; b++)
        {
            var path = Bones[b];
            int slash = path.LastIndexOf('/');
            var bone = new SceneObject(path[(slash + 1)..]);
            // "Hips/Spine" becomes a bone named Spine under the entry "Hips"; a path without a
            // slash hangs from the root. A child listed before its parent would throw here.
            bone.Transform.SetParent(slash < 0 ? root.Transform : made[path[..slash]], false);
            bone.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            made[path] = bone.Transform;
            list[b] = bone.Transform;
        }
        return list;
    }

    public readonly Animator[] Animators = new Animator[Characters];
    /// <summary>Every character's bones, for a bare loop writing as many rotations.</summary>
    public readonly List<Transform> AllBones = new();
    /// <summary>
    /// Counts parameter flips made by Drive, not transitions seen to run in the animators.
    /// </summary>
    public int Transitions;

    public AnimationCrowdScene()
    {
        var controller = BuildController();
        for (int i = 0; i < Characters; i++)
        {
            AllBones.AddRange(BuildRig(i, out var root));
            // Even-numbered characters get the root motion receiver, before their animator is
            // added.
            if (i % 2 == 0) root.AddComponent<Mover>();
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            Animators[i] = a;
        }
    }

    /// <summary>The parameters for frame <paramref name="frame"/>: a character flips running every 70 frames and shooting every 95.</summary>
    public void Drive(int frame)
    {
        for (int i = 0; i < Characters; i++)
        {
            // The offset of 7 spreads the flips. Running changes only on frames divisible by 7,
            // for six characters at once (i and i + 10 coincide), while shooting changes for at
            // most one character a frame. Passing the same frame number twice would flip the
            // values back.
            int f = frame + i * 7;
            if (f % 70 == 0) { Animators[i].SetBool("Running", !Animators[i].GetBool("Running")); Transitions++; }
            if (f % 95 == 0) { Animators[i].SetBool("Shooting", !Animators[i].GetBool("Shooting")); Transitions++; }
        }
    }
}

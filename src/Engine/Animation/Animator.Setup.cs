namespace Engine.Animation;

public sealed partial class Animator
{
    CompiledController? Compiled() => controller == null ? null : EnsureCompiled() ? compiled : null;

    bool EnsureCompiled()
    {
        if (controller == null) return false;
        if (compiled != null && boundVersion == controller.Version) return true;
        Setup();
        return true;
    }

    void Setup()
    {
        var c = controller!.Compile();
        compiled = c;
        boundVersion = controller.Version;
        int np = c.Parameters.Length;
        floats = new float[np]; ints = new int[np]; bools = new bool[np];
        for (int i = 0; i < np; i++)
        {
            var p = c.Parameters[i];
            floats[i] = p.DefaultFloat; ints[i] = p.DefaultInt; bools[i] = p.DefaultBool;
        }
        int nl = c.Layers.Length;
        weights = new float[nl];
        layers = new LayerRun[nl];
        stateBehaviours = new StateMachineBehaviour[nl][][];
        groupBehaviours = new StateMachineBehaviour[nl][][];
        for (int l = 0; l < nl; l++)
        {
            var cl = c.Layers[l];
            weights[l] = cl.DefaultWeight;
            layers[l] = new LayerRun { Current = cl.DefaultState, Time = 0, PrevTime = -Tiny };
            stateBehaviours[l] = cl.States.Select(s => s.Behaviours.Select(b => b.CloneForAnimator()).ToArray()).ToArray();
            groupBehaviours[l] = cl.Machines.Select(m => m.Behaviours.Select(b => b.CloneForAnimator()).ToArray()).ToArray();
        }
        bonesBound = false;
    }

    /// <summary>
    /// Finds the bones again after the hierarchy under the animator changed. When a clip of the controller was
    /// edited since it was bound, the controller is rebuilt too, which restarts every layer.
    /// </summary>
    public void Rebind()
    {
        if (controller == null) return;
        if (compiled != null && !compiled.IsCurrent()) boundVersion = int.MinValue;
        if (!EnsureCompiled()) return;
        BindBones();
    }

    void BindBones()
    {
        var c = compiled!;
        int n = c.BonePaths.Length;
        bones = new Transform?[n];
        bindPos = new Vector3[n]; bindScale = new Vector3[n]; bindRot = new Quaternion[n];
        accPos = new Vector3[n]; accScale = new Vector3[n]; accRot = new Quaternion[n];
        aPos = new Vector3[n]; aScale = new Vector3[n]; aRot = new Quaternion[n]; aMask = new byte[n];
        bPos = new Vector3[n]; bScale = new Vector3[n]; bRot = new Quaternion[n]; bMask = new byte[n];
        restPose ??= new Dictionary<Transform, (Vector3, Quaternion, Vector3)>();
        for (int i = 0; i < n; i++)
        {
            var t = FindBone(c.BonePaths[i]);
            bones[i] = t;
            if (t == null)
            {
                if (FirstTime(1, c.BonePaths[i])) Log.Warning($"Animator '{Name}': no bone at path '{c.BonePaths[i]}' under it (controller '{c.Name}'); its curves are ignored.");
                bindRot[i] = Quaternion.Identity; bindScale[i] = Vector3.One;
                continue;
            }
            // The rest pose is taken once per bone, so a rebind never mistakes an animated pose for it.
            if (!restPose.TryGetValue(t, out var rest)) restPose[t] = rest = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            bindPos[i] = rest.p; bindRot[i] = rest.r; bindScale[i] = rest.s;
        }
        bonesBound = true;
    }

    Transform? FindBone(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    // Each fault is reported once per animator; the check comes before the message is built, so a fault
    // repeated every frame costs no allocation.
    bool FirstTime(int kind, string? key = null, int number = 0)
    {
        warned ??= new HashSet<(int, string, int)>();
        return warned.Add((kind, key ?? "", number));
    }

    void WarnNoController()
    {
        if (FirstTime(2)) Log.Warning($"Animator '{Name}' has no controller.");
    }
}

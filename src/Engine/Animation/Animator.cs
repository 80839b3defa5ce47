namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object. Holds this object's parameter values,
/// layer weights and the state of every layer; the <see cref="AnimationSystem"/> evaluates it once a frame
/// (frame step 6) while it is enabled on an active object.
/// </summary>
public sealed class Animator : Behaviour
{
    const float Tiny = 1e-5f;

    sealed class LayerRun
    {
        public int Current = -1, Next = -1;
        public float Time, PrevTime, NextTime, NextPrevTime;
        public CompiledTransition? Transition;
        public float Elapsed, Duration;
        public bool Entered, CurFresh, NextFresh;
        public int Pending = -1;
        public float PendingTime;
    }

    AnimatorController? controller;
    CompiledController? compiled;
    int boundVersion = int.MinValue;
    bool bonesBound, evaluating;

    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] bools = Array.Empty<bool>();
    float[] weights = Array.Empty<float>();
    LayerRun[] layers = Array.Empty<LayerRun>();
    StateMachineBehaviour[][][] stateBehaviours = Array.Empty<StateMachineBehaviour[][]>();
    StateMachineBehaviour[][][] groupBehaviours = Array.Empty<StateMachineBehaviour[][]>();

    Transform?[] bones = Array.Empty<Transform?>();
    Vector3[] bindPos = Array.Empty<Vector3>(), bindScale = Array.Empty<Vector3>();
    Quaternion[] bindRot = Array.Empty<Quaternion>();
    Vector3[] accPos = Array.Empty<Vector3>(), accScale = Array.Empty<Vector3>();
    Quaternion[] accRot = Array.Empty<Quaternion>();
    Vector3[] aPos = Array.Empty<Vector3>(), aScale = Array.Empty<Vector3>(), bPos = Array.Empty<Vector3>(), bScale = Array.Empty<Vector3>();
    Quaternion[] aRot = Array.Empty<Quaternion>(), bRot = Array.Empty<Quaternion>();
    byte[] aMask = Array.Empty<byte>(), bMask = Array.Empty<byte>();
    Dictionary<Transform, (Vector3 p, Quaternion r, Vector3 s)>? restPose;
    HashSet<(int kind, string key, int number)>? warned;
    Vector3 localRootPos;
    Quaternion localRootRot = Quaternion.Identity;

    /// <summary>The shared asset played; changing it restarts every layer and resets the parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            compiled = null;
            boundVersion = int.MinValue;
            bonesBound = false;
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>With no <see cref="IRootMotionReceiver"/> on the object, move the transform by the root motion.</summary>
    public bool ApplyRootMotion { get; set; } = true;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Root displacement of the last evaluation in world space (turned and scaled by the object).</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>Root turn of the last evaluation, in the object's own axes: the new rotation is rotation × delta.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary><see cref="DeltaPosition"/> over the last evaluation's time step.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Raised when a playing state passes a clip event.</summary>
    public event Action<Animator, AnimationEvent>? OnAnimationEvent;

    public int LayerCount => Compiled()?.Layers.Length ?? 0;
    public int ParameterCount => Compiled()?.Parameters.Length ?? 0;

    /// <summary>A stable hash of a state, tag or transition name, for the hash overloads (never 0 for a non-empty name).</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            int r = (int)h;
            return r == 0 ? 1 : r;
        }
    }

    protected override void OnEnable() => SceneObject.Host.GetModule<AnimationSystem>().Register(this);
    protected override void OnDisable()
    {
        SceneObject.Host.FindModule<AnimationSystem>()?.Unregister(this);
        // A stopped animator moves nothing: readers of the last delta must not see a stale stride.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
    }

    // ---------------------------------------------------------------- setup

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

    // ---------------------------------------------------------------- parameters

    int Param(string name, AnimatorParameterType type, bool read)
    {
        if (!EnsureCompiled())
        {
            WarnNoController();
            return -1;
        }
        if (name == null || !compiled!.ParameterIndex.TryGetValue(name, out int i))
        {
            if (FirstTime(3, name))
                Log.Warning($"Animator '{Name}': parameter '{name}' does not exist in controller '{compiled!.Name}'.");
            return -1;
        }
        var actual = compiled.Parameters[i].Type;
        bool ok = actual == type || (read && type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (!ok)
        {
            if (FirstTime(4, name))
                Log.Warning($"Animator '{Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    public bool HasParameter(string name) => Compiled()?.ParameterIndex.ContainsKey(name) ?? false;

    public AnimatorParameterType? GetParameterType(string name)
    {
        var c = Compiled();
        return c != null && c.ParameterIndex.TryGetValue(name, out int i) ? c.Parameters[i].Type : null;
    }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool, false); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool, true); return i >= 0 && bools[i]; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (which clears it) or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, false); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, false); if (i >= 0) bools[i] = false; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger, true); return i >= 0 && bools[i]; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int, false); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int, true); return i >= 0 ? ints[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float, false); if (i >= 0) floats[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float, true); return i >= 0 ? floats[i] : 0f; }

    // ---------------------------------------------------------------- layers

    bool LayerOk(int layer)
    {
        var c = Compiled();
        if (c == null) { WarnNoController(); return false; }
        if ((uint)layer < (uint)c.Layers.Length) return true;
        if (FirstTime(5, null, layer)) Log.Warning($"Animator '{Name}': layer {layer} does not exist (controller '{c.Name}' has {c.Layers.Length}).");
        return false;
    }

    public string GetLayerName(int layer) => LayerOk(layer) ? compiled!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        var c = Compiled();
        if (c == null) return -1;
        for (int i = 0; i < c.Layers.Length; i++) if (c.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Weight 0 … 1 of an upper layer; the base layer always weighs 1 and ignores this.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!LayerOk(layer) || layer == 0) return;
        weights[layer] = float.IsNaN(weight) ? 0 : Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => !LayerOk(layer) ? 0 : layer == 0 ? 1f : weights[layer];

    // ---------------------------------------------------------------- queries

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        if (lr.Current < 0) return default;
        var s = compiled!.Layers[layer].States[lr.Current];
        return new AnimatorStateInfo(s, lr.Time, Multiplier(s));
    }

    /// <summary>The state a transition is blending into, or the empty answer.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        if (lr.Next < 0) return default;
        var s = compiled!.Layers[layer].States[lr.Next];
        return new AnimatorStateInfo(s, lr.NextTime, Multiplier(s));
    }

    public bool IsInTransition(int layer) => LayerOk(layer) && layers[layer].Next >= 0;

    public AnimatorTransitionInfo GetTransitionInfo(int layer)
    {
        if (!LayerOk(layer)) return default;
        var lr = layers[layer];
        return lr.Next >= 0 && lr.Transition != null ? new AnimatorTransitionInfo(lr.Transition, lr.Elapsed, lr.Duration) : default;
    }

    public bool HasState(int layer, string stateName) => LayerOk(layer) && FindStateIndex(compiled!.Layers[layer], stateName) >= 0;

    /// <summary>The length in seconds of the controller's clip of that name, 0 when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        var c = Compiled();
        if (c == null) return 0;
        foreach (var clip in c.Clips) if (clip.Name == clipName) return clip.Length;
        return 0;
    }

    /// <summary>This animator's copy of the first attached behaviour of type T.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureCompiled()) return null;
        foreach (var layer in stateBehaviours) foreach (var list in layer) foreach (var b in list) if (b is T t) return t;
        foreach (var layer in groupBehaviours) foreach (var list in layer) foreach (var b in list) if (b is T t) return t;
        return null;
    }

    float Multiplier(CompiledState s) => s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f;
    // A multiplier written as d / 0 or NaN must not poison the state's time (and with it every bone).
    float EffectiveSpeed(CompiledState s)
    {
        float v = s.Speed * Multiplier(s);
        return float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxSpeed, MaxSpeed);
    }

    const float MaxSpeed = 1e4f;

    // ---------------------------------------------------------------- play

    static int FindStateIndex(CompiledLayer layer, string name)
    {
        var states = layer.States;
        for (int i = 0; i < states.Length; i++) if (states[i].Name == name || states[i].PathInLayer == name || states[i].FullPath == name) return i;
        return -1;
    }

    /// <summary>
    /// Jumps to a state at once (no blend). layer −1 picks the first layer that has it; normalizedTime −∞ starts
    /// it from the beginning, or keeps its time when it is already playing. Called from inside the animation step
    /// (a state behaviour, an event), it takes effect at the next evaluation.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureCompiled()) { WarnNoController(); return; }
        var c = compiled!;
        if (layer >= 0 && !LayerOk(layer)) return;
        for (int l = layer < 0 ? 0 : layer; l < (layer < 0 ? c.Layers.Length : layer + 1); l++)
        {
            int s = FindStateIndex(c.Layers[l], stateName);
            if (s >= 0) { RequestPlay(l, s, normalizedTime); return; }
        }
        if (FirstTime(6, stateName)) Log.Warning($"Animator '{Name}': state '{stateName}' could not be found{(layer >= 0 ? $" on layer {layer}" : "")}.");
    }

    /// <summary>
    /// Play by hash (<see cref="StringToHash"/> of the name or path). Hash 0 sends every layer (or the given one)
    /// back to its default state, from normalizedTime (from the start when −∞).
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureCompiled()) { WarnNoController(); return; }
        var c = compiled!;
        if (layer >= 0 && !LayerOk(layer)) return;
        int from = layer < 0 ? 0 : layer, to = layer < 0 ? c.Layers.Length : layer + 1;
        if (stateHash == 0)
        {
            float t = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
            for (int l = from; l < to; l++) if (c.Layers[l].DefaultState >= 0) RequestPlay(l, c.Layers[l].DefaultState, t);
            return;
        }
        for (int l = from; l < to; l++)
        {
            var states = c.Layers[l].States;
            for (int i = 0; i < states.Length; i++)
                if (states[i].NameHash == stateHash || states[i].PathHash == stateHash || states[i].FullPathHash == stateHash) { RequestPlay(l, i, normalizedTime); return; }
        }
        if (FirstTime(7, null, stateHash)) Log.Warning($"Animator '{Name}': no state with hash {stateHash}.");
    }

    void RequestPlay(int l, int s, float normalizedTime)
    {
        var lr = layers[l];
        if (evaluating) { lr.Pending = s; lr.PendingTime = normalizedTime; return; }
        DoPlay(l, s, normalizedTime);
    }

    void DoPlay(int l, int s, float normalizedTime)
    {
        var lr = layers[l];
        var st = compiled!.Layers[l].States[s];
        bool keep = float.IsNegativeInfinity(normalizedTime) && lr.Current == s && lr.Next < 0;
        float time = keep ? lr.Time : float.IsFinite(normalizedTime) ? normalizedTime * st.Length : 0;
        if (!lr.Entered)
        {
            lr.Current = s; lr.Next = -1; lr.Transition = null;
        }
        else if (lr.Next >= 0)
        {
            int a = lr.Current, b = lr.Next;
            float ta = lr.Time, tb = lr.NextTime;
            lr.Next = -1; lr.Transition = null;
            lr.Current = s;
            if (b != s && b != a) ExitState(l, b, tb, s, a);
            if (a != s) ExitState(l, a, ta, s, -1);
            if (s != a && s != b) EnterState(l, s, time, a, b);
        }
        else if (lr.Current != s)
        {
            int a = lr.Current;
            float ta = lr.Time;
            lr.Current = s;
            if (a >= 0) ExitState(l, a, ta, s, -1);
            EnterState(l, s, time, a, -1);
        }
        lr.Time = time;
        lr.PrevTime = time - Tiny;
        lr.CurFresh = true;
    }

    // ---------------------------------------------------------------- behaviours

    static bool Contains(CompiledMachine[] groups, CompiledMachine m)
    {
        for (int i = 0; i < groups.Length; i++) if (groups[i] == m) return true;
        return false;
    }

    void EnterState(int l, int s, float time, int from, int from2)
    {
        var cl = compiled!.Layers[l];
        var st = cl.States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        var groups = st.Groups;
        for (int g = 0; g < groups.Length; g++)
        {
            if (from >= 0 && Contains(cl.States[from].Groups, groups[g])) continue;
            if (from2 >= 0 && Contains(cl.States[from2].Groups, groups[g])) continue;
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateEnter(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
        var own = stateBehaviours[l][s];
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateEnter(this, info, l); } catch (Exception e) { Log.Exception(e); }
    }

    void ExitState(int l, int s, float time, int to, int keep)
    {
        var cl = compiled!.Layers[l];
        var st = cl.States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        var own = stateBehaviours[l][s];
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateExit(this, info, l); } catch (Exception e) { Log.Exception(e); }
        var groups = st.Groups;
        for (int g = groups.Length - 1; g >= 0; g--)
        {
            if (to >= 0 && Contains(cl.States[to].Groups, groups[g])) continue;
            if (keep >= 0 && Contains(cl.States[keep].Groups, groups[g])) continue;
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateExit(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
    }

    void UpdateBehaviours(int l, int s, float time)
    {
        var own = stateBehaviours[l][s];
        var groups = compiled!.Layers[l].States[s].Groups;
        bool any = own.Length > 0;
        for (int g = 0; g < groups.Length && !any; g++) any = groupBehaviours[l][groups[g].Index].Length > 0;
        if (!any) return;
        var st = compiled.Layers[l].States[s];
        var info = new AnimatorStateInfo(st, time, Multiplier(st));
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groupBehaviours[l][groups[g].Index];
            for (int i = 0; i < list.Length; i++)
                try { list[i].OnStateUpdate(this, info, l); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < own.Length; i++)
            try { own[i].OnStateUpdate(this, info, l); } catch (Exception e) { Log.Exception(e); }
    }

    // ---------------------------------------------------------------- evaluation

    /// <summary>
    /// Advances every layer by dt seconds, writes the pose and hands over root motion. The animation system calls
    /// it each frame; call it yourself (dt 0 included) to sample a pose at once.
    /// </summary>
    public void Evaluate(float dt)
    {
        if (evaluating) return;
        if (!EnsureCompiled()) return;
        if (!bonesBound) BindBones();
        evaluating = true;
        try
        {
            var c = compiled!;
            localRootPos = Vector3.Zero;
            localRootRot = Quaternion.Identity;
            for (int l = 0; l < layers.Length; l++)
            {
                var lr = layers[l];
                if (lr.Pending >= 0)
                {
                    int s = lr.Pending; lr.Pending = -1;
                    DoPlay(l, s, lr.PendingTime);
                    if (c != compiled) return;
                }
                if (c != compiled) return; // a callback swapped the controller
                UpdateLayer(l, dt);
                if (c != compiled) return;
            }
            WritePose();
            DeliverRootMotion(dt);
        }
        finally { evaluating = false; }
    }

    void UpdateLayer(int l, float dt)
    {
        var lr = layers[l];
        if (lr.Current < 0) return;
        var cl = compiled!.Layers[l];
        if (!lr.Entered)
        {
            lr.Entered = true;
            lr.CurFresh = true;
            EnterState(l, lr.Current, lr.Time, -1, -1);
        }
        float step = dt * Speed;
        if (!float.IsFinite(step)) step = 0;
        var cur = cl.States[lr.Current];
        float curStart = lr.Time;
        lr.Time += step * EffectiveSpeed(cur);
        lr.PrevTime = lr.CurFresh ? curStart - Tiny : curStart;
        lr.CurFresh = false;

        CompiledState? next = null;
        float nextStart = 0;
        if (lr.Next >= 0)
        {
            next = cl.States[lr.Next];
            nextStart = lr.NextTime;
            lr.NextTime += step * EffectiveSpeed(next);
            lr.NextPrevTime = lr.NextFresh ? nextStart - Tiny : nextStart;
            lr.NextFresh = false;
            lr.Elapsed += MathF.Abs(step);
        }

        float weight = l == 0 ? 1f : weights[l];
        if (cur.HasRootMotion || (next != null && next.HasRootMotion)) AddRootMotion(cl, cur, curStart, lr.Time, next, nextStart, lr.NextTime, Blend(lr), weight);
        if (weight > 0 && compiled.AnyEvents)
        {
            if (cur.HasEvents) FireEvents(cur.Clip!, lr.PrevTime, lr.Time);
            if (next != null && next.HasEvents) FireEvents(next.Clip!, lr.NextPrevTime, lr.NextTime);
            if (compiled == null || compiled.Layers[l] != cl) return; // a listener swapped the controller
        }

        if (lr.Next >= 0 && lr.Elapsed >= lr.Duration) CompleteTransition(l);

        var t = FindTransition(l);
        if (t != null) StartTransition(l, t);

        if (lr.Current >= 0) UpdateBehaviours(l, lr.Current, lr.Time);
        if (lr.Next >= 0) UpdateBehaviours(l, lr.Next, lr.NextTime);
    }

    static float Blend(LayerRun lr) => lr.Next < 0 ? 0 : lr.Duration <= 0 ? 1 : Mathf.Clamp01(lr.Elapsed / lr.Duration);

    void CompleteTransition(int l)
    {
        var lr = layers[l];
        int old = lr.Current;
        float oldTime = lr.Time;
        lr.Current = lr.Next; lr.Time = lr.NextTime; lr.PrevTime = lr.NextPrevTime; lr.CurFresh = lr.NextFresh;
        lr.Next = -1; lr.Transition = null; lr.Elapsed = 0; lr.Duration = 0;
        if (old != lr.Current) ExitState(l, old, oldTime, lr.Current, -1);
    }

    CompiledTransition? FindTransition(int l)
    {
        var lr = layers[l];
        var cl = compiled!.Layers[l];
        bool interrupting = lr.Next >= 0;
        if (interrupting && (lr.Transition == null || !lr.Transition.CanInterrupt)) return null;
        int from = interrupting ? lr.Next : lr.Current;
        float prev = interrupting ? lr.NextPrevTime : lr.PrevTime;
        float now = interrupting ? lr.NextTime : lr.Time;
        var fromState = cl.States[from];
        var any = cl.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf)
            {
                if (t.DestinationState >= 0 ? t.DestinationState == from : Contains(fromState.Groups, t.DestinationMachine!)) continue;
            }
            if (interrupting && t == lr.Transition) continue;
            if (Holds(t, fromState, prev, now)) return t;
        }
        var own = fromState.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], fromState, prev, now)) return own[i];
        return null;
    }

    bool Holds(CompiledTransition t, CompiledState from, float prevTime, float time)
    {
        if (t.HasExitTime)
        {
            float len = from.Length;
            float p = prevTime / len, n = time / len, e = t.ExitTime;
            if (from.Loop && e < 1)
            {
                // Comes round once a loop: fire when this step crossed k + exitTime.
                float k = MathF.Floor(n - e);
                if (!(p < k + e)) return false;
            }
            else if (n < e) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            int p = c.Parameter;
            bool ok = c.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode == ConditionMode.If ? bools[p] : !bools[p],
                AnimatorParameterType.Int => c.Mode switch
                {
                    ConditionMode.Equals => ints[p] == (int)c.Threshold,
                    ConditionMode.NotEqual => ints[p] != (int)c.Threshold,
                    ConditionMode.Greater => ints[p] > c.Threshold,
                    _ => ints[p] < c.Threshold,
                },
                _ => c.Mode == ConditionMode.Greater ? floats[p] > c.Threshold : floats[p] < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(CompiledTransition t)
    {
        var tr = t.Triggers;
        for (int i = 0; i < tr.Length; i++) bools[tr[i]] = false;
    }

    int Resolve(CompiledTransition t)
    {
        if (t.DestinationState >= 0) return t.DestinationState;
        var m = t.DestinationMachine!;
        for (int guard = 0; guard < 16; guard++)
        {
            CompiledTransition? pick = null;
            foreach (var e in m.Entry)
                if (Holds(e, null!, 0, 0)) { pick = e; break; }
            if (pick == null) return m.DefaultState;
            Consume(pick);
            if (pick.DestinationState >= 0) return pick.DestinationState;
            m = pick.DestinationMachine!;
        }
        return m.DefaultState;
    }

    void StartTransition(int l, CompiledTransition t)
    {
        var lr = layers[l];
        var cl = compiled!.Layers[l];
        Consume(t);
        int dest = Resolve(t);
        if (dest < 0) return;
        if (lr.Next >= 0)
        {
            // Cut in: the state being blended into becomes current, and the new blend starts from it.
            int old = lr.Current;
            float oldTime = lr.Time;
            lr.Current = lr.Next; lr.Time = lr.NextTime; lr.PrevTime = lr.NextPrevTime; lr.CurFresh = lr.NextFresh;
            lr.Next = -1; lr.Transition = null;
            if (old != lr.Current) ExitState(l, old, oldTime, lr.Current, -1);
        }
        var cur = cl.States[lr.Current];
        var d = cl.States[dest];
        float seconds = t.Duration;
        if (!t.FixedDuration)
        {
            float sp = MathF.Abs(EffectiveSpeed(cur));
            seconds = t.Duration * cur.Length / (sp > 1e-4f ? sp : 1f);
        }
        float start = t.Offset * d.Length;
        if (dest == lr.Current)
        {
            // Restarting the same state: leave and enter now, so the pair of calls stays in order.
            ExitState(l, lr.Current, lr.Time, dest, -1);
            EnterState(l, dest, start, dest, -1);
        }
        if (seconds <= 0)
        {
            int old = lr.Current;
            float oldTime = lr.Time;
            lr.Current = dest; lr.Time = start; lr.PrevTime = start - Tiny; lr.CurFresh = true;
            if (old != dest)
            {
                ExitState(l, old, oldTime, dest, -1);
                EnterState(l, dest, start, old, -1);
            }
            return;
        }
        lr.Next = dest; lr.NextTime = start; lr.NextPrevTime = start - Tiny; lr.NextFresh = true;
        lr.Transition = t; lr.Elapsed = 0; lr.Duration = seconds;
        if (dest != lr.Current) EnterState(l, dest, start, lr.Current, -1);
    }

    void FireEvents(AnimationClip clip, float from, float to)
    {
        if (to <= from || OnAnimationEvent == null) return;
        float len = clip.Length;
        if (!clip.IsLooping)
        {
            FireRange(clip, from, MathF.Min(to, len));
            return;
        }
        float k0 = MathF.Floor(from / len), k1 = MathF.Floor(to / len);
        if (k0 == k1) { FireRange(clip, from - k0 * len, to - k0 * len); return; }
        FireRange(clip, from - k0 * len, len);
        FireRange(clip, -Tiny, to - k1 * len);
    }

    void FireRange(AnimationClip clip, float from, float to)
    {
        var list = clip.EventList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Time > from && e.Time <= to)
                try { OnAnimationEvent?.Invoke(this, e); } catch (Exception ex) { Log.Exception(ex); }
        }
    }

    void AddRootMotion(CompiledLayer cl, CompiledState cur, float curFrom, float curTo, CompiledState? next, float nextFrom, float nextTo, float blend, float weight)
    {
        if (weight <= 0) return;
        Vector3 p = Vector3.Zero;
        Quaternion r = Quaternion.Identity;
        if (cur.HasRootMotion) cur.Clip!.SampleRootMotion(curFrom, curTo, out p, out r);
        if (next != null)
        {
            Vector3 pn = Vector3.Zero;
            Quaternion rn = Quaternion.Identity;
            if (next.HasRootMotion) next.Clip!.SampleRootMotion(nextFrom, nextTo, out pn, out rn);
            p = Vector3.Lerp(p, pn, blend);
            r = Quaternion.Slerp(r, rn, blend);
        }
        if (cl.Index == 0 || (cl.Blending == LayerBlending.Override && weight >= 1))
        {
            localRootPos = p; localRootRot = r;
        }
        else if (cl.Blending == LayerBlending.Override)
        {
            localRootPos = Vector3.Lerp(localRootPos, p, weight);
            localRootRot = Quaternion.Slerp(localRootRot, r, weight);
        }
        else
        {
            localRootPos += p * weight;
            localRootRot = Quaternion.Normalize(localRootRot * Quaternion.Slerp(Quaternion.Identity, r, weight));
        }
    }

    void DeliverRootMotion(float dt)
    {
        var t = Transform;
        DeltaRotation = localRootRot;
        DeltaPosition = localRootPos == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localRootPos * t.LossyScale, t.Rotation);
        Velocity = dt > 0 ? DeltaPosition / dt : Vector3.Zero;
        if (CallReceivers()) return;
        if (!ApplyRootMotion) return;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity) t.Rotation = t.Rotation * DeltaRotation;
    }

    /// <summary>Hands the step's root motion to every enabled receiver on the object; false when there is none.</summary>
    bool CallReceivers()
    {
        var list = SceneObject.ComponentList;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not IRootMotionReceiver r || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            any = true;
            try { r.OnAnimatorMove(this); } catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    // ---------------------------------------------------------------- pose

    void WritePose()
    {
        int n = bones.Length;
        if (n == 0) return;
        var c = compiled!;
        Array.Copy(bindPos, accPos, n);
        Array.Copy(bindRot, accRot, n);
        Array.Copy(bindScale, accScale, n);
        for (int l = 0; l < layers.Length; l++)
        {
            float w = l == 0 ? 1f : weights[l];
            var lr = layers[l];
            if (w <= 0 || lr.Current < 0) continue;
            var cl = c.Layers[l];
            bool additive = cl.Blending == LayerBlending.Additive && l > 0;
            Array.Clear(aMask, 0, n);
            Sample(cl.States[lr.Current], lr.Time, aPos, aRot, aScale, aMask, additive);
            bool blend = lr.Next >= 0;
            float tw = 0;
            if (blend)
            {
                Array.Clear(bMask, 0, n);
                Sample(cl.States[lr.Next], lr.NextTime, bPos, bRot, bScale, bMask, additive);
                tw = Blend(lr);
            }
            var allowed = cl.BoneAllowed;
            for (int b = 0; b < n; b++)
            {
                byte ma = aMask[b], mb = blend ? bMask[b] : (byte)0;
                byte m = (byte)(ma | mb);
                if (m == 0 || !allowed[b]) continue;
                if ((m & ChannelBits.Rotation) != 0)
                {
                    var rest = additive ? Quaternion.Identity : accRot[b];
                    var v = (ma & ChannelBits.Rotation) != 0 ? aRot[b] : rest;
                    if (blend) v = Quaternion.Slerp(v, (mb & ChannelBits.Rotation) != 0 ? bRot[b] : rest, tw);
                    if (additive) accRot[b] = Quaternion.Normalize(accRot[b] * (w >= 1 ? v : Quaternion.Slerp(Quaternion.Identity, v, w)));
                    else accRot[b] = w >= 1 ? v : Quaternion.Slerp(accRot[b], v, w);
                }
                if ((m & ChannelBits.Position) != 0)
                {
                    var rest = additive ? Vector3.Zero : accPos[b];
                    var v = (ma & ChannelBits.Position) != 0 ? aPos[b] : rest;
                    if (blend) v = Vector3.Lerp(v, (mb & ChannelBits.Position) != 0 ? bPos[b] : rest, tw);
                    accPos[b] = additive ? accPos[b] + v * w : w >= 1 ? v : Vector3.Lerp(accPos[b], v, w);
                }
                if ((m & ChannelBits.Scale) != 0)
                {
                    var rest = additive ? Vector3.One : accScale[b];
                    var v = (ma & ChannelBits.Scale) != 0 ? aScale[b] : rest;
                    if (blend) v = Vector3.Lerp(v, (mb & ChannelBits.Scale) != 0 ? bScale[b] : rest, tw);
                    accScale[b] = additive ? accScale[b] * Vector3.Lerp(Vector3.One, v, w) : w >= 1 ? v : Vector3.Lerp(accScale[b], v, w);
                }
            }
        }
        // Only channels some clip drives are written, and only when they moved enough to see.
        var channels = c.BoneChannels;
        for (int b = 0; b < n; b++)
        {
            var t = bones[b];
            if (t == null || t.IsDestroyed) continue;
            byte ch = channels[b];
            if ((ch & ChannelBits.Rotation) != 0)
            {
                var q = accRot[b];
                var old = t.LocalRotation;
                // q and −q are one rotation; compare components on the same hemisphere (about 0.002° of turn).
                float sign = Quaternion.Dot(q, old) < 0 ? -1f : 1f;
                float diff = MathF.Abs(q.X - sign * old.X) + MathF.Abs(q.Y - sign * old.Y) + MathF.Abs(q.Z - sign * old.Z) + MathF.Abs(q.W - sign * old.W);
                if (diff > 4e-5f) t.LocalRotation = q;
            }
            if ((ch & ChannelBits.Position) != 0)
            {
                var p = accPos[b];
                if (Vector3.DistanceSquared(p, t.LocalPosition) > 1e-10f) t.LocalPosition = p;
            }
            if ((ch & ChannelBits.Scale) != 0)
            {
                var s = accScale[b];
                if (Vector3.DistanceSquared(s, t.LocalScale) > 1e-10f) t.LocalScale = s;
            }
        }
    }

    static void Sample(CompiledState s, float time, Vector3[] pos, Quaternion[] rot, Vector3[] scale, byte[] mask, bool additive)
    {
        var clip = s.Clip;
        if (clip == null) return;
        float lt = clip.LocalTime(time);
        var pb = s.PosBone;
        for (int i = 0; i < pb.Length; i++)
        {
            var v = s.PosCurve[i].Evaluate(lt);
            pos[pb[i]] = additive ? v - s.PosRef[i] : v;
            mask[pb[i]] |= ChannelBits.Position;
        }
        var rb = s.RotBone;
        for (int i = 0; i < rb.Length; i++)
        {
            var q = s.RotCurve[i].Evaluate(lt);
            rot[rb[i]] = additive ? s.RotRefInverse[i] * q : q;
            mask[rb[i]] |= ChannelBits.Rotation;
        }
        var sb = s.ScaleBone;
        for (int i = 0; i < sb.Length; i++)
        {
            var v = s.ScaleCurve[i].Evaluate(lt);
            if (additive)
            {
                var r = s.ScaleRef[i];
                v = new Vector3(r.X != 0 ? v.X / r.X : 1, r.Y != 0 ? v.Y / r.Y : 1, r.Z != 0 ? v.Z / r.Z : 1);
            }
            scale[sb[i]] = v;
            mask[sb[i]] |= ChannelBits.Scale;
        }
    }

    public override string ToString() => $"Animator '{Name}' ({controller?.Name ?? "no controller"})";
}

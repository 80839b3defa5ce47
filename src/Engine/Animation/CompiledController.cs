/*
 * Turns an animator controller into flat arrays for playback, all within the constructor. It
 * gathers states and clips, builds one bone table from the clips' curves, compiles each layer's
 * machines and states against that table, and only then links transitions, which may point at any
 * state of their layer. Pieces that cannot be resolved are logged and dropped, so indices that
 * remain refer to entries of these arrays. The versions of the controller and its clips are
 * recorded on the way, and IsCurrent compares them later to tell whether the result still matches
 * its source.
 */
namespace Engine.Animation;

/// <summary>A controller flattened for playback: parameters, layers, bone paths and clips resolved to indices once per
/// controller version. Shared by every animator on that controller; never changed during playback.</summary>
internal sealed class CompiledController
{
    readonly AnimatorController source;
    readonly int version;
    /// <summary>
    /// Clip versions are kept apart from the controller's own, so that an edit inside a clip is
    /// noticed by IsCurrent too.
    /// </summary>
    readonly (AnimationClip clip, int version)[] clipVersions;

    public readonly string Name;
    public readonly AnimatorParameter[] Parameters;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly CompiledLayer[] Layers;
    public readonly string[] BonePaths;
    /// <summary>
    /// Runs parallel to BonePaths: entry b holds the ChannelBits that the clips together drive on
    /// bone b.
    /// </summary>
    public readonly byte[] BoneChannels;
    public readonly List<AnimationClip> Clips = new();
    public readonly bool AnyEvents;
    readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);

    public CompiledController(AnimatorController c)
    {
        source = c;
        version = c.Version;
        Name = c.Name;
        Parameters = c.Parameters.ToArray();
        // The index equals the position in Parameters, which is what compiled conditions and speed
        // parameters store. If a name occurs twice, the later one wins.
        for (int i = 0; i < Parameters.Length; i++) ParameterIndex[Parameters[i].Name] = i;

        // Clips first, so the bone table is known before states bind their curves.
        var allStates = new List<(AnimatorState state, int layer, List<AnimatorStateMachine> chain)>();
        // Walks nested machines as well, noting for each state its layer and the chain of machines
        // that leads to it. The order of this list decides the state indices within a layer.
        for (int li = 0; li < c.Layers.Count; li++) Collect(c.Layers[li].StateMachine, li, new List<AnimatorStateMachine>(), allStates);
        foreach (var (s, _, _) in allStates)
            if (s.Clip != null && !Clips.Contains(s.Clip)) Clips.Add(s.Clip);
        // Recorded from the same clips that are about to be bound, as the baseline for IsCurrent.
        clipVersions = Clips.Select(k => (k, k.Version)).ToArray();

        var channels = new List<byte>();
        foreach (var clip in Clips)
            foreach (var curve in clip.Curves)
            {
                // A new path takes the current count as its index, and channels grows in step with
                // it. A position curve and then a rotation curve on the first path, "Hips", both
                // give b = 0 and leave channels[0] at 1 | 2 = 3.
                if (!boneIndex.TryGetValue(curve.Path, out int b)) { b = boneIndex.Count; boneIndex[curve.Path] = b; channels.Add(0); }
                channels[b] |= Bit(curve.Channel);
            }
        BonePaths = new string[boneIndex.Count];
        // Indices were handed out without gaps from 0, so this fills every slot whatever order the
        // dictionary yields.
        foreach (var (p, i) in boneIndex) BonePaths[i] = p;
        BoneChannels = channels.ToArray();

        Layers = new CompiledLayer[c.Layers.Count];
        var stateMap = new Dictionary<AnimatorState, CompiledState>();
        for (int li = 0; li < c.Layers.Count; li++)
        {
            var src = c.Layers[li];
            var layer = new CompiledLayer
            {
                Index = li,
                Name = src.Name,
                DefaultWeight = li == 0 ? 1f : src.DefaultWeight,
                Blending = li == 0 ? LayerBlending.Override : src.Blending,
            };
            var machines = new List<CompiledMachine>();
            var machineMap = new Dictionary<AnimatorStateMachine, CompiledMachine>();
            // Machines come before states because BuildState looks up each machine of a state's
            // chain in machineMap.
            CollectMachines(src.StateMachine, null, 0, machines, machineMap);
            layer.Machines = machines.ToArray();

            var states = new List<CompiledState>();
            foreach (var (s, sl, chain) in allStates)
            {
                if (sl != li) continue;
                // states.Count is read before the state is added, so Index is its position in
                // layer.States. DefaultState and DestinationState depend on that.
                var cs = BuildState(s, li, states.Count, chain, machineMap, src.Name);
                states.Add(cs);
                stateMap[s] = cs;
            }
            layer.States = states.ToArray();
            layer.BoneAllowed = new bool[BonePaths.Length];
            // A null mask lets the layer move every bone, while a mask with no entries lets it
            // move none.
            for (int b = 0; b < BonePaths.Length; b++) layer.BoneAllowed[b] = src.Mask == null || InMask(BonePaths[b], src.Mask);
            Layers[li] = layer;
        }

        // Transitions need every state of the layer in place.
        for (int li = 0; li < c.Layers.Count; li++)
        {
            var layer = Layers[li];
            var src = c.Layers[li];
            var machineMap = layer.Machines.ToDictionary(m => m.Source);
            foreach (var cm in layer.Machines)
            {
                // Stays -1 when the machine has no default state or its default was compiled for
                // another layer, because an index only has meaning within its own layer.
                cm.DefaultState = cm.Source.DefaultState is { } d && stateMap.TryGetValue(d, out var ds) && ds.Layer == li ? ds.Index : -1;
                // Entry transitions are compiled with entry set, which ignores their exit time and
                // accepts them without conditions.
                cm.Entry = CompileList(cm.Source.EntryTransitions, li, stateMap, machineMap, $"entry of '{cm.Source.Name}'", entry: true);
            }
            // The layer starts from its root machine's default, so this has to follow the loop
            // above that fills it in.
            layer.DefaultState = machineMap[src.StateMachine].DefaultState;
            layer.AnyState = CompileList(src.StateMachine.AnyStateTransitions, li, stateMap, machineMap, "any state");
            foreach (var cs in layer.States)
                cs.Transitions = CompileList(cs.Source.Transitions, li, stateMap, machineMap, $"state '{cs.PathInLayer}'");
        }
        AnyEvents = Clips.Any(k => k.Events.Count > 0);
    }

    public bool IsCurrent()
    {
        // Any difference in version counts as stale; there is no partial update, so a stale result
        // has to be compiled anew.
        if (source.Version != version) return false;
        foreach (var (clip, v) in clipVersions) if (clip.Version != v) return false;
        // A clip put on a state after compiling bumps the controller; a new clip object is caught above.
        return true;
    }

    public int Version => version;

    static byte Bit(CurveChannel ch) => ch switch
    {
        CurveChannel.Position => ChannelBits.Position,
        CurveChannel.Rotation => ChannelBits.Rotation,
        _ => ChannelBits.Scale,
    };

    static bool InMask(string path, IReadOnlyList<string> mask)
    {
        foreach (var m in mask)
        {
            // The empty path is the animator's own object, so masking it in covers everything
            // beneath it.
            if (m.Length == 0) return true;
            // The '/' check keeps the match on whole names: mask "Spine" admits "Spine" and
            // "Spine/Chest" but not "Spine2", where the character after the prefix is '2'.
            if (path == m || (path.Length > m.Length && path.StartsWith(m, StringComparison.Ordinal) && path[m.Length] == '/')) return true;
        }
        return false;
    }

    static void Collect(AnimatorStateMachine m, int layer, List<AnimatorStateMachine> chain, List<(AnimatorState, int, List<AnimatorStateMachine>)> into)
    {
        // Copies the chain before extending it, so sibling machines do not end up in each other's
        // paths. States directly in this machine share the one list, which must therefore not be
        // changed afterwards.
        var mine = new List<AnimatorStateMachine>(chain) { m };
        foreach (var s in m.States) into.Add((s, layer, mine));
        foreach (var sub in m.StateMachines) Collect(sub, layer, mine, into);
    }

    static void CollectMachines(AnimatorStateMachine m, CompiledMachine? parent, int depth, List<CompiledMachine> into, Dictionary<AnimatorStateMachine, CompiledMachine> map)
    {
        // Index is taken before the add and so equals the position in the list. A parent is added
        // before its children, with Depth 0 for the root.
        var cm = new CompiledMachine { Source = m, Index = into.Count, Depth = depth, Parent = parent, Behaviours = m.Behaviours.ToArray() };
        into.Add(cm);
        map[m] = cm;
        foreach (var sub in m.StateMachines) CollectMachines(sub, cm, depth + 1, into, map);
    }

    CompiledState BuildState(AnimatorState s, int layer, int index, List<AnimatorStateMachine> chain, Dictionary<AnimatorStateMachine, CompiledMachine> machines, string layerName)
    {
        // The root machine's name is skipped because the layer name takes its place in FullPath.
        // In layer "Body", state "Run" inside sub-machine "Move" gets PathInLayer "Move.Run" and
        // FullPath "Body.Move.Run".
        var inner = string.Join(".", chain.Skip(1).Select(m => m.Name).Append(s.Name));
        var cs = new CompiledState
        {
            Source = s,
            Index = index,
            Layer = layer,
            Name = s.Name,
            PathInLayer = inner,
            FullPath = layerName + "." + inner,
            Tag = s.Tag,
            Clip = s.Clip,
            Length = s.Clip?.Length ?? 1f,
            Loop = s.Clip?.IsLooping ?? false,
            Speed = s.Speed,
            Behaviours = s.Behaviours.ToArray(),
            Groups = chain.Select(m => machines[m]).ToArray(),
        };
        cs.NameHash = Animator.StringToHash(cs.Name);
        cs.PathHash = Animator.StringToHash(cs.PathInLayer);
        cs.FullPathHash = Animator.StringToHash(cs.FullPath);
        cs.TagHash = Animator.StringToHash(cs.Tag);
        if (s.SpeedParameter != null)
        {
            // On failure the state is kept and SpeedParameter stays -1, leaving only the state's
            // own Speed.
            if (ParameterIndex.TryGetValue(s.SpeedParameter, out int p) && Parameters[p].Type == AnimatorParameterType.Float) cs.SpeedParameter = p;
            else Log.Error($"Animator controller '{Name}': state '{cs.FullPath}' takes its speed from '{s.SpeedParameter}', which is not a float parameter; the multiplier is ignored.");
        }
        if (s.Clip != null)
        {
            var clip = s.Clip;
            var pos = clip.Curves.Where(k => k.Channel == CurveChannel.Position).ToArray();
            var rot = clip.Curves.Where(k => k.Channel == CurveChannel.Rotation).ToArray();
            var scl = clip.Curves.Where(k => k.Channel == CurveChannel.Scale).ToArray();
            // Bone, curve and reference arrays of a channel are parallel: entry i of each comes
            // from the same curve. They must keep the same filter and order, or curves would drive
            // the wrong bones.
            cs.PosBone = pos.Select(k => boneIndex[k.Path]).ToArray();
            cs.PosCurve = pos.Select(k => k.Vector!).ToArray();
            // The reference is the value at time 0. If the first key lies later, Evaluate returns
            // that key's value.
            cs.PosRef = pos.Select(k => k.Vector!.Evaluate(0)).ToArray();
            cs.RotBone = rot.Select(k => boneIndex[k.Path]).ToArray();
            cs.RotCurve = rot.Select(k => k.Rotation!).ToArray();
            // Stored already inverted, so the offset from the first frame takes one multiplication
            // per sample instead of an inversion.
            cs.RotRefInverse = rot.Select(k => Quaternion.Inverse(k.Rotation!.Evaluate(0))).ToArray();
            cs.ScaleBone = scl.Select(k => boneIndex[k.Path]).ToArray();
            cs.ScaleCurve = scl.Select(k => k.Vector!).ToArray();
            cs.ScaleRef = scl.Select(k => k.Vector!.Evaluate(0)).ToArray();
            cs.HasRootMotion = clip.HasRootMotion;
            cs.HasEvents = clip.Events.Count > 0;
        }
        return cs;
    }

    CompiledTransition[] CompileList(IReadOnlyList<AnimatorStateTransition> list, int layer, Dictionary<AnimatorState, CompiledState> states,
        Dictionary<AnimatorStateMachine, CompiledMachine> machines, string where, bool entry = false)
    {
        var result = new List<CompiledTransition>(list.Count);
        foreach (var t in list)
        {
            // Dropped transitions leave no gap, and the rest keep their order from the asset.
            var ct = CompileOne(t, layer, states, machines, where, entry);
            if (ct != null) result.Add(ct);
        }
        return result.ToArray();
    }

    CompiledTransition? CompileOne(AnimatorStateTransition t, int layer, Dictionary<AnimatorState, CompiledState> states,
        Dictionary<AnimatorStateMachine, CompiledMachine> machines, string where, bool entry)
    {
        // Reads Layers, so transitions can only be compiled once the loop that fills that array is
        // done.
        string label = $"Animator controller '{Name}', layer '{Layers[layer].Name}', transition {t} from {where}";
        var ct = new CompiledTransition
        {
            Source = t,
            HasExitTime = t.HasExitTime && !entry,
            ExitTime = t.ExitTime,
            Duration = t.Duration,
            FixedDuration = t.FixedDuration,
            Offset = t.Offset,
            CanInterrupt = t.CanInterrupt,
            CanTransitionToSelf = t.CanTransitionToSelf,
            IsAnyState = t.IsAnyState,
            UserName = t.Name,
            UserNameHash = t.Name == null ? 0 : Animator.StringToHash(t.Name),
        };
        if (t.DestinationState != null)
        {
            // A destination state takes precedence when a machine is set as well. The layer check
            // matters because stateMap spans all layers while DestinationState is an index within
            // one.
            if (!states.TryGetValue(t.DestinationState, out var d) || d.Layer != layer)
            {
                Log.Error($"{label}: its destination is not a state of this layer; the transition is left out.");
                return null;
            }
            ct.DestinationState = d.Index;
        }
        else if (t.DestinationMachine != null && machines.TryGetValue(t.DestinationMachine, out var m)) ct.DestinationMachine = m;
        else
        {
            Log.Error($"{label}: its destination is not in this layer; the transition is left out.");
            return null;
        }
        var conds = new List<CompiledCondition>();
        var triggers = new List<int>();
        // One bad condition drops the whole transition; leaving out just the condition would let
        // the transition fire more easily than the asset says.
        foreach (var c in t.Conditions)
        {
            if (!ParameterIndex.TryGetValue(c.Parameter, out int p))
            {
                Log.Error($"{label}: condition on '{c.Parameter}', which is not a parameter; the transition is left out.");
                return null;
            }
            var type = Parameters[p].Type;
            // The last arm covers float parameters, which accept only Greater and Less, not tests
            // for equality.
            bool ok = type switch
            {
                AnimatorParameterType.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                AnimatorParameterType.Trigger => c.Mode is ConditionMode.If,
                AnimatorParameterType.Int => c.Mode is ConditionMode.Equals or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
                _ => c.Mode is ConditionMode.Greater or ConditionMode.Less,
            };
            if (!ok)
            {
                Log.Error($"{label}: condition {c.Mode} does not apply to {type} parameter '{c.Parameter}'; the transition is left out.");
                return null;
            }
            conds.Add(new CompiledCondition { Mode = c.Mode, Parameter = p, Type = type, Threshold = c.Threshold });
            // Two conditions on the same trigger add its index once, so Triggers holds no
            // duplicates.
            if (type == AnimatorParameterType.Trigger && !triggers.Contains(p)) triggers.Add(p);
        }
        // Entry transitions are exempt, so one without conditions is kept.
        if (conds.Count == 0 && !ct.HasExitTime && !entry)
        {
            Log.Error($"{label}: it has neither conditions nor an exit time, so it would fire every frame; the transition is left out.");
            return null;
        }
        ct.Conditions = conds.ToArray();
        ct.Triggers = triggers.ToArray();
        string from = t.IsAnyState ? "AnyState" : t.Source?.Name ?? "Entry";
        // The destination checks above return early when neither kind resolves, so with no state
        // here the machine cannot be null.
        string to = t.DestinationState?.Name ?? t.DestinationMachine!.Name;
        ct.DisplayName = from + " -> " + to;
        ct.NameHash = Animator.StringToHash(ct.DisplayName);
        return ct;
    }
}

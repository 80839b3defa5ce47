namespace Engine.Animation;

public sealed partial class Animator
{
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
}

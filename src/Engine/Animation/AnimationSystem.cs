namespace Engine.Animation;

/// <summary>
/// Evaluates every enabled animator on an active object once a frame, at frame step 6: transitions, state times,
/// poses, state behaviours and root motion.
/// </summary>
public sealed class AnimationSystem : EngineModule
{
    readonly List<Animator?> animators = new();
    readonly Dictionary<Animator, int> slots = new();
    bool iterating;
    int holes;

    public int Count => animators.Count - holes;

    internal void Register(Animator a)
    {
        if (slots.ContainsKey(a)) return;
        slots[a] = animators.Count;
        animators.Add(a);
    }

    protected internal override void MakeRoom(IReadOnlyList<SceneObject?> objects)
    {
        int n = CountOf<Animator>(objects);
        animators.EnsureCapacity(n);
        slots.EnsureCapacity(n);
    }

    internal void Unregister(Animator a)
    {
        if (!slots.Remove(a, out int i)) return;
        if (iterating)
        {
            // Removed from inside the step: leave a hole and close it afterwards, so nothing is skipped or run twice.
            animators[i] = null;
            holes++;
            return;
        }
        RemoveAt(i);
    }

    void RemoveAt(int i)
    {
        int last = animators.Count - 1;
        var moved = animators[last];
        animators[i] = moved;
        animators.RemoveAt(last);
        if (moved != null && i != last) slots[moved] = i;
    }

    protected internal override void Animate(float dt) => Evaluate(dt);

    /// <summary>One animation step for every registered animator (what the frame runs; benchmarks call it directly).</summary>
    public void Evaluate(float dt)
    {
        float unscaled = Host.TimeState.UnscaledDeltaTime;
        iterating = true;
        try
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                try { a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
    }

    void Compact()
    {
        for (int i = animators.Count - 1; i >= 0; i--)
            if (animators[i] == null) RemoveAt(i);
        holes = 0;
    }
}

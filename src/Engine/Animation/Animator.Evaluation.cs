/*
 * Runs one animation step. Evaluate visits the layers in index order, carries out a jump queued in
 * Pending, and lets UpdateLayer advance clocks, fire events and handle transitions; the pose and
 * root motion follow once every layer is done. Each layer's progress lives in its LayerRun, while
 * localRootPos and localRootRot gather motion across layers and restart each step. While
 * evaluating is set, RequestPlay queues jumps instead of running them.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Advances every layer by dt seconds, writes the pose and hands over root motion. The animation system calls
    /// it each frame; call it yourself (dt 0 included) to sample a pose at once.
    /// </summary>
    public void Evaluate(float dt)
    {
        // A callback that calls Evaluate again returns here, because the outer step is still using
        // the shared layer and pose arrays.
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
                    // Pending is cleared before DoPlay, so a Play call made by a callback during
                    // the jump stays queued for the next step.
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
        // A fresh clock starts Tiny early because FireRange excludes its lower bound; an event
        // exactly at the start time would otherwise be missed.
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
        // Motion is taken before CompleteTransition, while both states and their blend share are
        // still known. It uses curStart rather than PrevTime, so Tiny adds no movement.
        if (cur.HasRootMotion || (next != null && next.HasRootMotion)) AddRootMotion(cl, cur, curStart, lr.Time, next, nextStart, lr.NextTime, Blend(lr), weight);
        if (weight > 0 && compiled.AnyEvents)
        {
            if (cur.HasEvents) FireEvents(cur.Clip!, lr.PrevTime, lr.Time);
            if (next != null && next.HasEvents) FireEvents(next.Clip!, lr.NextPrevTime, lr.NextTime);
            if (compiled == null || compiled.Layers[l] != cl) return; // a listener swapped the controller
        }

        // Completing first makes the blend's target Current, so FindTransition treats it as a
        // settled state and not as an interruption.
        if (lr.Next >= 0 && lr.Elapsed >= lr.Duration) CompleteTransition(l);

        var t = FindTransition(l);
        if (t != null) StartTransition(l, t);

        if (lr.Current >= 0) UpdateBehaviours(l, lr.Current, lr.Time);
        if (lr.Next >= 0) UpdateBehaviours(l, lr.Next, lr.NextTime);
    }

    static float Blend(LayerRun lr) => lr.Next < 0 ? 0 : lr.Duration <= 0 ? 1 : Mathf.Clamp01(lr.Elapsed / lr.Duration);
}

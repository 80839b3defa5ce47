/*
 * Combines the root movement of all layers and applies it to the object. UpdateLayer calls
 * AddRootMotion in layer order, since each layer blends over what the lower ones left in
 * localRootPos and localRootRot. DeliverRootMotion then runs once per step, publishes the result
 * as deltas and velocity, and either leaves it to receivers or moves the transform.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    void AddRootMotion(CompiledLayer cl, CompiledState cur, float curFrom, float curTo, CompiledState? next, float nextFrom, float nextTo, float blend, float weight)
    {
        if (weight <= 0) return;
        Vector3 p = Vector3.Zero;
        Quaternion r = Quaternion.Identity;
        if (cur.HasRootMotion) cur.Clip!.SampleRootMotion(curFrom, curTo, out p, out r);
        // A next state without root motion counts as standing still: 2 units at blend 0.25 become
        // 1.5.
        if (next != null)
        {
            Vector3 pn = Vector3.Zero;
            Quaternion rn = Quaternion.Identity;
            if (next.HasRootMotion) next.Clip!.SampleRootMotion(nextFrom, nextTo, out pn, out rn);
            p = Vector3.Lerp(p, pn, blend);
            r = Quaternion.Slerp(r, rn, blend);
        }
        // The base layer or a full-weight override replaces the motion so far. A layer whose
        // states have no root motion does not get here and leaves it unchanged.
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
        // The position delta is in world space, turned by the rotation from before this step's
        // DeltaRotation; DeltaRotation itself stays local.
        DeltaPosition = localRootPos == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localRootPos * t.LossyScale, t.Rotation);
        Velocity = dt > 0 ? DeltaPosition / dt : Vector3.Zero;
        // One receiver is enough to take over the movement, even when ApplyRootMotion is set.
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
}

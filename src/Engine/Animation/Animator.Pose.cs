/*
 * Builds the pose in the acc arrays, starting from the bind pose and folding in one layer after
 * another, then copies it to the transforms. For each layer, Sample fills the a buffers from the
 * current state and, during a blend, the b buffers from the next one. The mask bytes tell which
 * channels of a bone were sampled. All these arrays share one bone index, so BindBones must have
 * run for the present controller.
 */
namespace Engine.Animation;

/// <summary>Samples the current and blending states and writes the pose to the bones, only the channels some clip
/// drives and only where they moved enough to see. Runs in the <see cref="AnimationSystem"/> step.</summary>
public sealed partial class Animator
{
    void WritePose()
    {
        int n = bones.Length;
        if (n == 0) return;
        var c = compiled!;
        // Starting again from the bind pose keeps additive offsets from piling up step after step.
        Array.Copy(bindPos, accPos, n);
        Array.Copy(bindRot, accRot, n);
        Array.Copy(bindScale, accScale, n);
        for (int l = 0; l < layers.Length; l++)
        {
            float w = l == 0 ? 1f : weights[l];
            var lr = layers[l];
            if (w <= 0 || lr.Current < 0) continue;
            var cl = c.Layers[l];
            // The base layer has only the bind pose beneath it, so it is blended as an override
            // whatever its setting.
            bool additive = cl.Blending == LayerBlending.Additive && l > 0;
            // Clearing the mask is enough: values left over from an earlier sample are not read
            // while their bit is unset.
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
                    // A state that lacks this channel contributes rest: the pose from the layers
                    // below, or no change for an additive layer. A bone driven only by the next
                    // state thus fades in smoothly.
                    var rest = additive ? Quaternion.Identity : accRot[b];
                    var v = (ma & ChannelBits.Rotation) != 0 ? aRot[b] : rest;
                    if (blend) v = Quaternion.Slerp(v, (mb & ChannelBits.Rotation) != 0 ? bRot[b] : rest, tw);
                    // Slerping from identity scales the offset: a 40° turn at weight 0.5 adds 20°.
                    // Normalizing keeps rounding errors from building up over the layers.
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
                    // Additive scale is a factor, so it fades towards one rather than zero: 1.5 at
                    // weight 0.5 multiplies by 1.25.
                    accScale[b] = additive ? accScale[b] * Vector3.Lerp(Vector3.One, v, w) : w >= 1 ? v : Vector3.Lerp(accScale[b], v, w);
                }
            }
        }
        // Only channels some clip drives are written, and only when they moved enough to see.
        var channels = c.BoneChannels;
        for (int b = 0; b < n; b++)
        {
            var t = bones[b];
            // Bones that were not found keep their slot as null, so the indices still match the
            // curves.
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
                // The limit is a squared distance, so it stands for a move of 0.00001 units.
                if (Vector3.DistanceSquared(p, t.LocalPosition) > 1e-10f) t.LocalPosition = p;
            }
            if ((ch & ChannelBits.Scale) != 0)
            {
                var s = accScale[b];
                if (Vector3.DistanceSquared(s, t.LocalScale) > 1e-10f) t.LocalScale = s;
            }
        }
    }

    /// <summary>
    /// Writes only the bones this state has curves for and marks them in mask. A state without a
    /// clip marks nothing, so WritePose uses rest for it. Additive sampling stores the difference
    /// from the reference values: an offset, a relative rotation or a scale ratio.
    /// </summary>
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
            // The inverse goes on the left because WritePose multiplies the offset on the right; a
            // bone already at the reference rotation then ends up exactly at q.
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
                // A reference of 2 and a sample of 3 give the factor 1.5. An axis whose reference
                // is 0 has no ratio and keeps the factor 1.
                v = new Vector3(r.X != 0 ? v.X / r.X : 1, r.Y != 0 ? v.Y / r.Y : 1, r.Z != 0 ? v.Z / r.Z : 1);
            }
            scale[sb[i]] = v;
            mask[sb[i]] |= ChannelBits.Scale;
        }
    }
}

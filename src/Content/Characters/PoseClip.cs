using Engine.Animation;

namespace Content.Characters;

/// <summary>Writes poses into a clip as curves, over a build's rest pose.</summary>
public static class PoseClip
{
    /// <summary>
    /// Keys the poses at their times. Only bones some pose names are keyed (so an upper-body clip leaves the legs
    /// alone); <paramref name="bones"/> limits that further. A looping clip gets a key past each end, so the
    /// smooth curves run through the seam without stopping.
    /// </summary>
    public static AnimationClip Keys(AnimationClip clip, HumanoidBuild b, IReadOnlyList<(float time, Pose pose)> keys, Interpolation interpolation = Interpolation.Smooth, string[]? bones = null)
    {
        var list = new List<(float time, Pose pose)>(keys);
        if (clip.IsLooping && interpolation == Interpolation.Smooth && list.Count >= 3)
        {
            // Keys given at 0 and at the length are the same pose; pad with their neighbours across the seam.
            var before = list[^2]; var after = list[1];
            list.Insert(0, (before.time - clip.Length, before.pose));
            list.Add((after.time + clip.Length, after.pose));
        }
        var rest = RestRotations(b);
        for (int i = 0; i < HumanoidBones.Animated.Length; i++)
        {
            string path = HumanoidBones.Animated[i];
            if (bones != null && Array.IndexOf(bones, path) < 0) continue;
            bool used = false;
            foreach (var k in list) used |= k.pose.Rot[i].HasValue;
            if (!used) continue;
            var q = new (float, Quaternion)[list.Count];
            for (int k = 0; k < list.Count; k++)
                q[k] = (list[k].time, rest[i] * Quat.Euler(list[k].pose.Rot[i] ?? Vector3.Zero));
            clip.SetRotation(path, interpolation, q);
        }
        bool hipsMove = false;
        foreach (var k in list) hipsMove |= k.pose.HipsOffset.HasValue;
        if (hipsMove && (bones == null || Array.IndexOf(bones, HumanoidBones.Hips) >= 0))
        {
            var restHips = new Vector3(0, b.HipHeight, 0);
            var v = new (float, Vector3)[list.Count];
            for (int k = 0; k < list.Count; k++) v[k] = (list[k].time, restHips + (list[k].pose.HipsOffset ?? Vector3.Zero) * b.Scale);
            clip.SetPosition(HumanoidBones.Hips, interpolation, v);
        }
        return clip;
    }

    /// <summary>The rest rotations the rig builder gives each animated bone.</summary>
    public static Quaternion[] RestRotations(HumanoidBuild b)
    {
        var r = new Quaternion[HumanoidBones.Animated.Length];
        for (int i = 0; i < r.Length; i++) r[i] = Quaternion.Identity;
        r[1] = Quat.Euler(b.Hunch, 0, 0);
        r[3] = Quat.Euler(-b.Hunch * 0.8f, 0, 0);
        r[4] = Quat.Euler(0, 0, -6f);
        r[6] = Quat.Euler(0, 0, 6f);
        return r;
    }
}

namespace Engine.Animation;

/// <summary>Fires the clip events whose time this step passed, once each, also across a loop's end;
/// times are seconds into the clip.</summary>
public sealed partial class Animator
{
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
}

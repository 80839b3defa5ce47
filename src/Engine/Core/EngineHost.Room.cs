namespace Engine;

public sealed partial class EngineHost
{
    /// <summary>
    /// Sizes the host's hook lists and every module's lists for all the objects it holds now, awake, asleep, inactive
    /// or parked: a level calls it once it and its reserve are built, so that waking its units and taking its shots in
    /// the fight grows no list. It never shrinks a list, wakes nothing and changes no order; what is built later may
    /// still grow them.
    /// </summary>
    public void MakeRoomForAll()
    {
        int update = 0, late = 0, fixedSteps = 0, starts = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i]?.ComponentList;
            if (comps == null) continue;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Behaviour b) continue;
                var h = b.hooks;
                if (h.Has(HookMask.Start) && !b.started) starts++;
                if (h.Has(HookMask.Update)) update++;
                if (h.Has(HookMask.LateUpdate)) late++;
                if (h.Has(HookMask.FixedUpdate)) fixedSteps++;
            }
        }
        Room(updateList, update);
        Room(lateList, late);
        Room(fixedList, fixedSteps);
        Room(startList, starts);
        for (int i = 0; i < modules.Count; i++) modules[i].MakeRoom(objects);
    }

    // a list keeps the holes of those switched off until the frame ends: room for a frame's worth of them too
    static void Room(BehaviourList list, int count)
    {
        int wanted = count + count / 4 + 16;
        if (list.Items.Length < wanted) Array.Resize(ref list.Items, wanted);
    }
}

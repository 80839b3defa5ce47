/*
 * Advances a host frame by frame: Frame moves the clocks, then runs input, physics steps, Start
 * and Update, routines, modules, drawing, destroys and scene load in a set order. Behaviours sit
 * in one BehaviourList per hook and store their own index in it, so leaving a list only makes a
 * hole and running loops keep their place. RunList and RunStarts walk those lists, RunModules
 * calls the modules in between, and Compact closes the holes at the end of the frame. RunSeconds
 * and RunUntil repeat Frame until a clock or a condition ends them.
 */
namespace Engine;

public sealed partial class EngineHost
{
    /// <summary>Runs one frame of the given length (headless: the options' frame time).</summary>
    public void Frame(float? frameSeconds = null)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineHost));
        // The static facades read the current host, so each frame claims that place again; hosts
        // stepped in turn on one thread then see their own state.
        current = this;
        var ts = TimeState;
        float raw = frameSeconds ?? Options.FrameTime;
        // A negative length becomes 0 and a long one is cut to MaximumDeltaTime, which at a given
        // TimeScale also limits the physics steps one frame can owe. The unscaled clock loses the
        // excess too.
        float unscaled = Math.Clamp(raw, 0f, ts.MaximumDeltaTime);
        ts.FrameCount++;
        ts.UnscaledDeltaTime = unscaled;
        ts.UnscaledTime += unscaled;
        ts.FrameDeltaTime = unscaled * ts.TimeScale;
        ts.FrameGameTime += ts.FrameDeltaTime;
        ts.GameTime = ts.FrameGameTime;
        ts.DeltaTime = ts.FrameDeltaTime;

        // 1. input
        long mark = Allocations?.Mark() ?? 0;
        InputState.BeginFrame();
        InputSource.Sample(InputState);
        Allocations?.Charge(InputSource.GetType(), "sample", mark);
        RunModules(ModulePhase.EarlyUpdate, 0);

        // 2. physics steps
        float fdt = ts.FixedDeltaTime;
        // FixedTime chases the frame's game time in whole steps, and the remainder carries over.
        // With a step of 0.02 and frames of 0.0167 from zero, the first frame runs no step and the
        // second (0.0333) runs one. The 1e-7 keeps rounding from delaying a step that is just due.
        while (ts.FixedTime + fdt <= ts.FrameGameTime + 1e-7)
        {
            // Start comes before a behaviour's first FixedUpdate too, also for those made during a step
            if (startList.Live > 0)
            {
                // An earlier step in this loop left the fixed clock in GameTime and DeltaTime;
                // Start must see the frame's clock.
                ts.GameTime = ts.FrameGameTime;
                ts.DeltaTime = ts.FrameDeltaTime;
                RunStarts();
            }
            ts.FixedTime += fdt;
            ts.GameTime = ts.FixedTime;
            ts.DeltaTime = fdt;
            ts.InFixedStep = true;
            RunFixed(fdt);
            ts.InFixedStep = false;
        }
        ts.GameTime = ts.FrameGameTime;
        ts.DeltaTime = ts.FrameDeltaTime;

        // 3. start, update
        RunStarts();
        RunList(updateList, Slot.Update);
        RunModules(ModulePhase.Update, 0);

        // 4. routines and delayed calls
        mark = Allocations?.Mark() ?? 0;
        Routines.ResumeDue();
        Allocations?.Charge(typeof(RoutineScheduler), "resume", mark);

        // 5. tweens, 6. animation
        RunModules(ModulePhase.AdvanceTweens, ts.DeltaTime);
        RunModules(ModulePhase.Animate, ts.DeltaTime);

        // 7. late update
        RunList(lateList, Slot.Late);
        RunModules(ModulePhase.LateUpdate, 0);

        // 8. draw
        if (Drawer != null)
        {
            mark = Allocations?.Mark() ?? 0;
            // A failed draw is logged and the frame goes on, so the end-of-frame routines,
            // destroys and scene load still run.
            try { Drawer.Draw(this); } catch (Exception e) { Engine.Log.Exception(e); }
            Allocations?.Charge(Drawer.GetType(), "draw", mark);
        }

        // 9. end of frame
        InEndOfFrame = true;
        mark = Allocations?.Mark() ?? 0;
        Routines.ResumeEndOfFrame();
        Allocations?.Charge(typeof(RoutineScheduler), "end of frame", mark);
        InEndOfFrame = false;

        // 10. destroys and scene load
        mark = Allocations?.Mark() ?? 0;
        RunDestroys();
        Allocations?.Charge(typeof(EngineHost), "destroys", mark);
        mark = Allocations?.Mark() ?? 0;
        Scenes.RunPendingLoad();
        Allocations?.Charge(typeof(SceneManager), "scene load", mark);
        RunModules(ModulePhase.FrameEnd, 0);

        mark = Allocations?.Mark() ?? 0;
        // Compacting renumbers the entries, so it waits until this frame's loops over the lists
        // are done.
        updateList.Compact(Slot.Update); lateList.Compact(Slot.Late); fixedList.Compact(Slot.Fixed); startList.Compact(Slot.Start);
        CompactObjects();
        Allocations?.Charge(typeof(EngineHost), "compact", mark);
    }

    void RunFixed(float fdt)
    {
        RunList(fixedList, Slot.Fixed);
        RunModules(ModulePhase.FixedStep, fdt);
    }

    enum ModulePhase { EarlyUpdate, FixedStep, Update, AdvanceTweens, Animate, LateUpdate, FrameEnd }

    /// <summary>
    /// Indexed by the value of ModulePhase, so both must keep the same order. A lookup allocates
    /// nothing that would be added to the module's charge.
    /// </summary>
    static readonly string[] ModulePhaseNames = { "EarlyUpdate", "FixedStep", "Update", "AdvanceTweens", "Animate", "LateUpdate", "FrameEnd" };

    /// <summary>
    /// Only FixedStep, AdvanceTweens and Animate use dt; the other phases are passed 0. Count is
    /// read on each pass, so a module created during a phase still takes part in it. Exceptions are
    /// not caught here, unlike those of behaviour hooks.
    /// </summary>
    void RunModules(ModulePhase phase, float dt)
    {
        var ledger = Allocations;
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            long mark = ledger?.Mark() ?? 0;
            switch (phase)
            {
                case ModulePhase.EarlyUpdate: m.EarlyUpdate(); break;
                case ModulePhase.FixedStep: m.FixedStep(dt); break;
                case ModulePhase.Update: m.Update(); break;
                case ModulePhase.AdvanceTweens: m.AdvanceTweens(dt); break;
                case ModulePhase.Animate: m.Animate(dt); break;
                case ModulePhase.LateUpdate: m.LateUpdate(); break;
                default: m.FrameEnd(); break;
            }
            ledger?.Charge(m.GetType(), ModulePhaseNames[(int)phase], mark);
        }
    }

    public void RunFrames(int count) { for (int i = 0; i < count; i++) Frame(); }

    /// <summary>Runs headless frames until the game time has advanced by the given seconds (gives up after a minute of frames that advance nothing).</summary>
    public void RunSeconds(float seconds)
    {
        // The slack absorbs rounding: if 50 frames of 0.02 add up to 0.99999998, RunSeconds(1)
        // stops there instead of running a 51st.
        double end = TimeState.FrameGameTime + seconds - 1e-6;
        int stalled = 0;
        while (TimeState.FrameGameTime < end)
        {
            double before = TimeState.FrameGameTime;
            Frame();
            if (TimeState.FrameGameTime > before) stalled = 0;
            else if (++stalled >= 3600)
            {
                Engine.Log.Warning($"RunSeconds({seconds}) gave up: game time is not advancing (TimeScale {TimeState.TimeScale}).");
                return;
            }
        }
    }

    /// <summary>Runs frames until the condition holds or the game time limit passes; says whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        // The limit is measured on the unscaled clock, so it also runs out when TimeScale is 0.
        // The condition is tested before the first frame, and once more after the last one before
        // giving up.
        double end = TimeState.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (TimeState.UnscaledTime >= end) return false;
            Frame();
        }
        return true;
    }

    enum Slot { Update, Late, Fixed, Start }

    void RunList(BehaviourList list, Slot slot)
    {
        // One tight loop per hook; an exception leaves the loop, is logged, and the loop goes on after the culprit.
        // The array is read afresh each time: a hook that adds behaviours may grow it, and removals go to the new one.
        if (Allocations != null) { RunListCharged(list, slot, Allocations); return; }
        // The count is fixed here, so behaviours added by a hook wait for the next pass. One that
        // leaves and rejoins goes to the end, beyond n, and is not called twice.
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                switch (slot)
                {
                    case Slot.Update:
                        for (; i < n; i++) { var b = list.Items[i]; if (b != null && b.started) b.CallUpdate(); }
                        break;
                    case Slot.Late:
                        for (; i < n; i++) { var b = list.Items[i]; if (b != null && b.started) b.CallLateUpdate(); }
                        break;
                    default:
                        for (; i < n; i++) { var b = list.Items[i]; if (b != null && b.started) b.CallFixedUpdate(); }
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
                // Steps past the behaviour that threw: if index 2 of 5 fails, the loop is entered
                // again at 3. Without this the same hook would be called forever.
                i++;
            }
        }
    }

    // the same loop, each call charged to its behaviour's type: slower, so only when someone counts
    void RunListCharged(BehaviourList list, Slot slot, Diagnostics.AllocationLedger ledger)
    {
        string phase = slot == Slot.Update ? "Update" : slot == Slot.Late ? "LateUpdate" : "FixedUpdate";
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list.Items[i];
            if (b == null || !b.started) continue;
            long mark = ledger.Mark();
            try
            {
                if (slot == Slot.Update) b.CallUpdate();
                else if (slot == Slot.Late) b.CallLateUpdate();
                else b.CallFixedUpdate();
            }
            catch (Exception e) { Engine.Log.Exception(e); }
            // Reached after an exception too, so what a failing hook allocated, its logging
            // included, is still charged.
            ledger.Charge(b.GetType(), phase, mark);
        }
    }

    void RunStarts()
    {
        int n = startList.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = startList.Items[i]; // read afresh: a Start may grow the list
            if (b == null) continue;
            // Taken out before the call, leaving a hole; a behaviour queued by a Start lies beyond
            // n and waits for the next RunStarts.
            startList.RemoveAt(i, Slot.Start, b);
            if (b.started || !b.enabledState) continue;
            // Set before the call, so a Start that throws is not run again, and RunList, which
            // skips whatever has not started, accepts the behaviour from now on.
            b.started = true;
            long mark = Allocations?.Mark() ?? 0;
            try { b.CallStart(); } catch (Exception e) { Engine.Log.Exception(e); }
            Allocations?.Charge(b.GetType(), "Start", mark);
        }
    }

    /// <summary>Behaviours of one hook in scheduling order; removal leaves a hole that is compacted after the frame.</summary>
    sealed class BehaviourList
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        int holes;
        /// <summary>
        /// Count includes holes. After RunStarts has emptied three entries, Count is still 3 but
        /// Live is 0 until Compact.
        /// </summary>
        public int Live => Count - holes;

        /// <summary>
        /// Returns a reference to the behaviour's own index field for this list, so adding and
        /// removing need no search. A negative index means it is not in the list.
        /// </summary>
        static ref int IndexOf(Behaviour b, Slot s)
        {
            switch (s)
            {
                case Slot.Update: return ref b.updateIndex;
                case Slot.Late: return ref b.lateIndex;
                case Slot.Fixed: return ref b.fixedIndex;
                default: return ref b.startIndex;
            }
        }

        public void Add(Behaviour b, Slot s)
        {
            ref int idx = ref IndexOf(b, s);
            if (idx >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            idx = Count;
            Items[Count++] = b;
        }

        public void Remove(Behaviour b, Slot s)
        {
            ref int idx = ref IndexOf(b, s);
            if (idx < 0) return;
            // The other entries stay where they are, so their stored indices and any running loop
            // remain valid.
            Items[idx] = null;
            idx = -1;
            holes++;
        }

        public void RemoveAt(int i, Slot s, Behaviour b) => Remove(b, s);

        /// <summary>
        /// Closes holes while keeping the order: [A, null, C] becomes [A, C], C's index changes
        /// from 2 to 1, and Count drops to 2.
        /// </summary>
        public void Compact(Slot s)
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b == null) continue;
                IndexOf(b, s) = w;
                Items[w++] = b;
            }
            // Clears the leftover tail, which would otherwise keep references to behaviours that
            // moved or left.
            Array.Clear(Items, w, Count - w);
            Count = w;
            holes = 0;
        }
    }
}

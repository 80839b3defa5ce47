using System.Diagnostics;

namespace Engine;

/// <summary>
/// One run of the engine: time, scenes, objects, routines, input, modules and the log.
/// Exactly one host is current; the static facades read it.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? current;

    readonly BehaviourList updateList = new(), lateList = new(), fixedList = new(), startList = new();
    readonly List<SceneObject?> objects = new();
    int objectHoles;
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double time)> timedDestroys = new();
    readonly List<EngineModule> modules = new();
    readonly Dictionary<Type, EngineModule> moduleByType = new();
    readonly List<Behaviour> pauseListeners = new();
    bool disposed;

    EngineHost(EngineOptions options, bool headless)
    {
        Options = options;
        IsHeadless = headless;
        TimeState = new TimeState { FixedDeltaTime = options.FixedDeltaTime };
        Log = new EngineLog(this, options.CaptureLog);
        Random = new Random(options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        ScreenSize = (options.ScreenWidth, options.ScreenHeight);
        SafeArea = options.SafeArea;
        ScriptedInput = new ScriptedInput();
        InputSource = ScriptedInput;
        // resets may use the facades, so they run once this host is whole and current
        current = this;
        StaticReset.RunAll();
    }

    /// <summary>A host for tests, benchmarks and the bot: no window, a fixed frame time, seeded randomness, scripted input, log capture.</summary>
    public static EngineHost CreateHeadless(EngineOptions? options = null) => new(options ?? new EngineOptions(), true);

    /// <summary>A host for a platform that draws (the desktop window).</summary>
    public static EngineHost CreateForPlatform(EngineOptions options) => new(options, false);

    public static EngineHost? Current => current;

    internal static EngineHost Require() => current ?? throw new InvalidOperationException("No engine host is running: create one with EngineHost.CreateHeadless.");

    public EngineOptions Options { get; }
    public bool IsHeadless { get; }
    public TimeState TimeState { get; }
    public EngineLog Log { get; }
    public Random Random { get; private set; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    internal RoutineScheduler Routines { get; }
    public InputState InputState { get; } = new();
    public IInputSource InputSource { get; set; }
    /// <summary>The scripted finger and keys (tests and the bot).</summary>
    public ScriptedInput ScriptedInput { get; }
    public IFrameDrawer? Drawer { get; set; }
    public Stopwatch RealTime { get; } = Stopwatch.StartNew();
    public (int Width, int Height) ScreenSize { get; set; }
    public Rect? SafeArea { get; set; }
    public float DisplayScale { get; set; } = 1f;
    public bool FullScreen { get; set; }
    public Action<bool>? FullScreenRequested { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    internal int BuildDepth { get; private set; }
    internal bool InEndOfFrame { get; private set; }
    public int ObjectCount => objects.Count - objectHoles;
    public int UpdateCount => updateList.Live;

    public void Reseed(int seed) => Random = new Random(seed);
    public void MakeCurrent() => current = this;
    internal void RequestFullScreen(bool value) { if (FullScreenRequested != null) FullScreenRequested(value); else FullScreen = value; }

    // ---------------------------------------------------------------- modules

    /// <summary>The host's module of type T, created on first use.</summary>
    public T GetModule<T>() where T : EngineModule, new()
    {
        if (moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var t = new T { Host = this };
        moduleByType[typeof(T)] = t;
        modules.Add(t);
        t.OnAttach();
        return t;
    }

    public T? FindModule<T>() where T : EngineModule
        => moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of the given length (headless: the options' frame time).</summary>
    public void Frame(float? frameSeconds = null)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineHost));
        current = this;
        var ts = TimeState;
        float raw = frameSeconds ?? Options.FrameTime;
        float unscaled = Math.Clamp(raw, 0f, ts.MaximumDeltaTime);
        ts.FrameCount++;
        ts.UnscaledDeltaTime = unscaled;
        ts.UnscaledTime += unscaled;
        ts.FrameDeltaTime = unscaled * ts.TimeScale;
        ts.FrameGameTime += ts.FrameDeltaTime;
        ts.GameTime = ts.FrameGameTime;
        ts.DeltaTime = ts.FrameDeltaTime;

        // 1. input
        InputState.BeginFrame();
        InputSource.Sample(InputState);
        for (int i = 0; i < modules.Count; i++) modules[i].EarlyUpdate();

        // 2. physics steps
        float fdt = ts.FixedDeltaTime;
        while (ts.FixedTime + fdt <= ts.FrameGameTime + 1e-7)
        {
            // Start comes before a behaviour's first FixedUpdate too, also for those made during a step
            if (startList.Live > 0)
            {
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
        for (int i = 0; i < modules.Count; i++) modules[i].Update();

        // 4. routines and delayed calls
        Routines.ResumeDue();

        // 5. tweens, 6. animation
        for (int i = 0; i < modules.Count; i++) modules[i].AdvanceTweens(ts.DeltaTime);
        for (int i = 0; i < modules.Count; i++) modules[i].Animate(ts.DeltaTime);

        // 7. late update
        RunList(lateList, Slot.Late);
        for (int i = 0; i < modules.Count; i++) modules[i].LateUpdate();

        // 8. draw
        if (Drawer != null)
        {
            try { Drawer.Draw(this); } catch (Exception e) { Engine.Log.Exception(e); }
        }

        // 9. end of frame
        InEndOfFrame = true;
        Routines.ResumeEndOfFrame();
        InEndOfFrame = false;

        // 10. destroys and scene load
        RunDestroys();
        Scenes.RunPendingLoad();
        for (int i = 0; i < modules.Count; i++) modules[i].FrameEnd();

        updateList.Compact(Slot.Update); lateList.Compact(Slot.Late); fixedList.Compact(Slot.Fixed); startList.Compact(Slot.Start);
        CompactObjects();
    }

    void RunFixed(float fdt)
    {
        RunList(fixedList, Slot.Fixed);
        for (int i = 0; i < modules.Count; i++) modules[i].FixedStep(fdt);
    }

    public void RunFrames(int count) { for (int i = 0; i < count; i++) Frame(); }

    /// <summary>Runs headless frames until the game time has advanced by the given seconds (gives up after a minute of frames that advance nothing).</summary>
    public void RunSeconds(float seconds)
    {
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
                i++;
            }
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
            startList.RemoveAt(i, Slot.Start, b);
            if (b.started || !b.enabledState) continue;
            b.started = true;
            try { b.CallStart(); } catch (Exception e) { Engine.Log.Exception(e); }
        }
    }

    // ---------------------------------------------------------------- objects and lifecycle

    /// <summary>
    /// Changes whenever an object or a component is made or destroyed (not when one is switched on or off, nor when a
    /// recycled tree is parked or taken again): whoever keeps what a search found, inactive and parked objects
    /// included, can tell when to search again.
    /// </summary>
    public int ObjectsVersion { get; private set; }

    /// <summary>Changes whenever an object moves to another parent, a recycled tree is taken again under one included.</summary>
    public int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    internal void Register(SceneObject o)
    {
        ObjectsVersion++;
        o.registryIndex = objects.Count;
        objects.Add(o);
        if (BuildDepth > 0) unborn.Add(o);
    }

    // Objects made while a template or a scene is being built: they stay dormant until the outermost build ends.
    readonly List<SceneObject> unborn = new();
    readonly List<List<SceneObject>> birthBatches = new();
    int birthDepth;

    /// <summary>Opens a build: objects made until the matching <see cref="EndBuild"/> stay dormant.</summary>
    internal int BeginBuild()
    {
        BuildDepth++;
        return unborn.Count;
    }

    /// <summary>Closes a build. A failed build destroys what it made; the outermost build wakes everything in creation order.</summary>
    internal void EndBuild(int mark, bool failed)
    {
        BuildDepth--;
        if (failed)
        {
            for (int i = unborn.Count - 1; i >= mark; i--)
            {
                var o = unborn[i];
                if (!o.IsDestroyed) DestroyTree(o);
            }
            unborn.RemoveRange(mark, unborn.Count - mark);
            return;
        }
        if (BuildDepth > 0 || unborn.Count == 0) return;
        // hooks woken below may build (and wake) again: each wake works on its own batch
        if (birthDepth == birthBatches.Count) birthBatches.Add(new List<SceneObject>());
        var batch = birthBatches[birthDepth++];
        batch.AddRange(unborn);
        unborn.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var o = batch[i];
                if (o.born || o.IsDestroyed) continue;
                var p = o.Transform.Parent;
                if (p != null && !p.SceneObject.born) continue; // woken with its ancestor
                MarkBorn(o);
                RefreshActive(o);
            }
        }
        finally
        {
            batch.Clear();
            birthDepth--;
        }
    }

    void CompactObjects()
    {
        if (objectHoles == 0 || objectHoles < objects.Count / 4) return;
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
        {
            var o = objects[r];
            if (o == null) continue;
            o.registryIndex = w;
            objects[w++] = o;
        }
        objects.RemoveRange(w, objects.Count - w);
        objectHoles = 0;
    }

    internal void OnComponentAdded(Component c)
    {
        ObjectsVersion++;
        if (c is not Behaviour b) { if (c.SceneObject.ActiveInHierarchy) c.OnHierarchyActiveChanged(true); return; }
        if (!b.SceneObject.ActiveInHierarchy) return;
        Wake(b);
    }

    void Wake(Behaviour b)
    {
        if (!b.awakened)
        {
            b.awakened = true;
            if (b.hooks.Has(HookMask.Pause) || b.hooks.Has(HookMask.Quit)) pauseListeners.Add(b);
            try { b.CallAwake(); } catch (Exception e) { Engine.Log.Exception(e); }
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.enabledState) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enabledState) return;
        b.enabledState = true;
        var h = b.hooks;
        if (!b.started)
        {
            if (h.Has(HookMask.Start)) startList.Add(b, Slot.Start);
            else b.started = true;
        }
        if (h.Has(HookMask.Update)) updateList.Add(b, Slot.Update);
        if (h.Has(HookMask.LateUpdate)) lateList.Add(b, Slot.Late);
        if (h.Has(HookMask.FixedUpdate)) fixedList.Add(b, Slot.Fixed);
        try { b.CallOnEnable(); } catch (Exception e) { Engine.Log.Exception(e); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledState) return;
        b.enabledState = false;
        updateList.Remove(b, Slot.Update);
        lateList.Remove(b, Slot.Late);
        fixedList.Remove(b, Slot.Fixed);
        startList.Remove(b, Slot.Start);
        try { b.CallOnDisable(); } catch (Exception e) { Engine.Log.Exception(e); }
    }

    static void MarkBorn(SceneObject o)
    {
        o.born = true;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) MarkBorn(ch[i].SceneObject);
    }

    /// <summary>Brings the active-in-hierarchy state of an object and its subtree up to date, with their hooks.</summary>
    internal void RefreshActive(SceneObject o)
    {
        if (o.IsDestroyed) return;
        bool now = o.ComputeActive();
        if (now == o.activeInHierarchy)
        {
            // children may still differ (a newly born subtree under an active parent)
            if (now) RefreshChildren(o);
            return;
        }
        o.activeInHierarchy = now;
        var comps = o.ComponentList;
        if (now)
        {
            for (int i = 0; i < comps.Count && o.activeInHierarchy; i++)
            {
                var c = comps[i];
                if (c is Behaviour b) Wake(b);
                else c.OnHierarchyActiveChanged(true);
                // a hook removed components: carry on from where this one is (waking again is harmless)
                if (i >= comps.Count || comps[i] != c) i = comps.IndexOf(c) is int at && at >= 0 ? at : i - 1;
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    Routines.StopForDeactivation(b);
                }
                else c.OnHierarchyActiveChanged(false);
            }
        }
        RefreshChildren(o);
    }

    void RefreshChildren(SceneObject o)
    {
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].SceneObject);
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) timedDestroys.Add((obj, TimeState.GameTime + delay));
        else destroyQueue.Add(obj);
    }

    void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = TimeState.GameTime;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
                if (timedDestroys[i].time <= now + 1e-7) { destroyQueue.Add(timedDestroys[i].obj); timedDestroys.RemoveAt(i); }
        }
        // destroys may queue further destroys: run until none is left
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed) DestroyNow(o);
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj, bool recycle = true)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                if (so.dying) break;
                if (recycle && so.recycle != null && TryPark(so)) break;
                DestroyTree(so);
                break;
            case Transform t: Engine.Log.Error($"Cannot destroy the transform of '{t.Name}'; destroy its scene object instead."); break;
            // a component of a dying tree goes with the tree
            case Component c: if (!c.SceneObject.dying) DestroyComponent(c); break;
        }
    }

    void DestroyComponent(Component c)
    {
        RetireComponent(c);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
        ObjectsVersion++;
    }

    void RetireComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            Routines.StopAllOf(b);
            if (b.awakened)
            {
                try { b.CallOnDestroy(); } catch (Exception e) { Engine.Log.Exception(e); }
            }
            pauseListeners.Remove(b);
            b.enabledState = false;
        }
        else c.OnComponentDestroyed();
    }

    void DestroyTree(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        // a hook that destroys part of this tree again is ignored: the tree is already on its way
        foreach (var o in all) o.dying = true;
        // Every hook runs while the whole tree can still be reached: first the tree goes quiet (OnDisable, routines
        // stopped), then every OnDestroy; only then is the tree gone.
        foreach (var o in all)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b)
                {
                    DisableBehaviour(b);
                    Routines.StopAllOf(b);
                }
            o.activeInHierarchy = false;
        }
        foreach (var o in all)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) RetireComponent(comps[i]);
        }
        var t = root.Transform;
        if (t.Parent != null) t.Parent.ChildList.Remove(t);
        else root.Scene.RemoveRoot(root);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b) Routines.StopAllOf(b); // anything its OnDestroy started
            }
            if (o.registryIndex >= 0 && o.registryIndex < objects.Count && objects[o.registryIndex] == o)
            {
                objects[o.registryIndex] = null;
                objectHoles++;
                ObjectsVersion++;
            }
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.IsDestroyed || o.dying) return;
        into.Add(o);
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, into);
    }

    /// <summary>Whether a component of type T is on an active object of the loaded scenes; nothing is allocated.</summary>
    public bool AnyObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T && !comps[j].IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds the components of type T of the loaded scenes, in creation order, to <paramref name="into"/>, those on
    /// inactive and parked objects too when asked (the caller checks IsDestroyed and ActiveInHierarchy when it uses
    /// them); nothing else is allocated.
    /// </summary>
    public void CollectObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null) continue;
            // a parked tree counts as destroyed until it is taken again: inactive, so kept when those are asked for
            if (!includeInactive && (o.IsDestroyed || !o.ActiveInHierarchy)) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && (includeInactive || !comps[j].IsDestroyed)) into.Add(t);
        }
    }

    /// <summary>Components of type T on active objects of the loaded scenes, in creation order.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].IsDestroyed) result.Add(t);
        }
        return result.ToArray();
    }

    // ---------------------------------------------------------------- application notifications

    /// <summary>The platform lost or regained focus (or was minimised): behaviours hear OnApplicationPause.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in pauseListeners.ToArray())
            if (!b.IsDestroyed && b.hooks.Has(HookMask.Pause))
            {
                try { b.CallOnApplicationPause(paused); } catch (Exception e) { Engine.Log.Exception(e); }
            }
    }

    /// <summary>The application is quitting: behaviours hear OnApplicationQuit once.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        foreach (var b in pauseListeners.ToArray())
            if (!b.IsDestroyed && b.hooks.Has(HookMask.Quit))
            {
                try { b.CallOnApplicationQuit(); } catch (Exception e) { Engine.Log.Exception(e); }
            }
    }

    bool quitNotified;

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var m in modules)
        {
            try { m.OnDispose(); } catch (Exception e) { Engine.Log.Exception(e); }
        }
        Routines.Clear();
        if (current == this) current = null;
    }

    /// <summary>Behaviours of one hook in scheduling order; removal leaves a hole that is compacted after the frame.</summary>
    sealed class BehaviourList
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        int holes;
        public int Live => Count - holes;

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
            Items[idx] = null;
            idx = -1;
            holes++;
        }

        public void RemoveAt(int i, Slot s, Behaviour b) => Remove(b, s);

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
            Array.Clear(Items, w, Count - w);
            Count = w;
            holes = 0;
        }
    }
}

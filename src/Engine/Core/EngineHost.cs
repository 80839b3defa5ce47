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
    // room for a fight's worth of shots, sparks and deaths going at once from the first frame
    readonly List<EngineObject> destroyQueue = new(256);
    readonly List<(EngineObject obj, double time)> timedDestroys = new(256);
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

    /// <summary>When set, every hook, module phase, routine step and draw charges what it allocates here (slower; for finding garbage).</summary>
    public Diagnostics.AllocationLedger? Allocations { get; set; }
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
}

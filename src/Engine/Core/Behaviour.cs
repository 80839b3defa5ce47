using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with an enabled switch and lifecycle hooks. The host schedules a hook only for types that override it.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(HookMaskFinder.Methods)]
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awakened;
    internal bool started;
    internal bool enabledState;
    internal HookMask hooks;
    internal int updateIndex = -1, lateIndex = -1, fixedIndex = -1, startIndex = -1;
    internal List<RoutineHandle>? routines;

    protected Behaviour() { hooks = HookMaskFinder.Find(GetType()); }

    /// <summary>An enabled behaviour on an active object gets its per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            var obj = SceneObject;
            if (!obj.ActiveInHierarchy || !awakened) return;
            if (value) obj.Host.EnableBehaviour(this);
            else obj.Host.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => enabledState;

    // a recycled tree comes back with the switches it was built with; nothing is awake to hear it
    internal bool RawEnabled { get => enabled; set => enabled = value; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    /// <summary>Starts a timed routine; it runs to its first yield at once. It stops when this object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var host = SceneObject.Host;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{Name}' is inactive.");
            return RoutineHandle.Stopped;
        }
        return host.Routines.Start(this, routine, false);
    }

    /// <summary>Stops the routine held by the handle (if any) and starts a new one into it.</summary>
    public void RestartRoutine(ref RoutineHandle? handle, IEnumerator routine)
    {
        handle?.Stop();
        handle = StartRoutine(routine);
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (!routines[i].IsDelayedCall) routines[i].Stop();
    }

    /// <summary>Calls the action after the given seconds of game time; unlike a routine it survives deactivation, and ends with the object.</summary>
    public RoutineHandle InvokeDelayed(Action action, float seconds)
    {
        if (IsDestroyed) return RoutineHandle.Stopped;
        return SceneObject.Host.Routines.StartDelayedCall(this, action, seconds);
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvokes()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].IsDelayedCall) routines[i].Stop();
    }
}

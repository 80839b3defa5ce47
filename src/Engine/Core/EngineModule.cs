namespace Engine;

/// <summary>
/// A subsystem of a host (physics, navigation, animation, tweens, audio, interface) that takes part in the frame.
/// Created on first use through <see cref="EngineHost.GetModule{T}"/>; each hook runs at its place in the frame.
/// </summary>
public abstract class EngineModule
{
    public EngineHost Host { get; internal set; } = null!;

    /// <summary>Right after the module joins the host.</summary>
    protected internal virtual void OnAttach() { }
    /// <summary>Step 1, after input sampling.</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Step 2, once per physics step after the behaviours' FixedUpdate: the step itself and its callbacks.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>Step 3, after the behaviours' Update.</summary>
    protected internal virtual void Update() { }
    /// <summary>Step 5.</summary>
    protected internal virtual void AdvanceTweens(float dt) { }
    /// <summary>Step 6.</summary>
    protected internal virtual void Animate(float dt) { }
    /// <summary>Step 7, after the behaviours' LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Step 10, after deferred destroys and a scene load.</summary>
    protected internal virtual void FrameEnd() { }
    /// <summary>A tree went back to its template: it now counts as destroyed, so drop whatever still points into it.</summary>
    protected internal virtual void OnTreeParked(SceneObject root) { }
    /// <summary>
    /// Sizes the module's lists for every object the host holds (awake or not, parked ones too), so that waking them
    /// later grows nothing (<see cref="EngineHost.MakeRoomForAll"/>). Null entries are holes.
    /// </summary>
    protected internal virtual void MakeRoom(IReadOnlyList<SceneObject?> objects) { }

    /// <summary>How many components of type T the objects hold, switched on or not (for <see cref="MakeRoom"/>).</summary>
    protected static int CountOf<T>(IReadOnlyList<SceneObject?> objects) where T : Component
    {
        int n = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i]?.ComponentList;
            if (comps == null) continue;
            for (int c = 0; c < comps.Count; c++) if (comps[c] is T) n++;
        }
        return n;
    }
    /// <summary>When the host is disposed.</summary>
    protected internal virtual void OnDispose() { }
}

using System.Collections;

namespace Core
{
    /// <summary>Destroys its object after Delay seconds.</summary>
    public class AutoDestroy : Behaviour
    {
        public float Delay = 1f;
        RoutineHandle? destroyRoutine;

        protected override void Awake() => destroyRoutine = StartRoutine(DestroyLater());

        IEnumerator DestroyLater()
        {
            yield return Wait.Seconds(Delay);
            Destroy(SceneObject);
        }

        protected override void OnDestroy() => destroyRoutine?.Stop();
    }
}

/// <summary>Spins about its own up axis, 1.5 degrees every physics step.</summary>
public class Rotator : Behaviour
{
    protected override void FixedUpdate() => Transform.Rotate(Vector3.UnitY, 1.5f, Space.Self);
}

namespace DorivIriver.Core
{
    /// <summary>The object's world placement, for wiring in designer events.</summary>
    public class GlobalTransform : Behaviour
    {
        public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

        /// <summary>World Euler angles in degrees.</summary>
        public Vector3 Rotation { get => Transform.EulerAngles; set => Transform.EulerAngles = value; }
    }

    /// <summary>Sets the application's target frame rate on creation.</summary>
    public class FpsUnlocker : Behaviour
    {
        public int TargetFPS = 60;

        protected override void Awake() => Application.TargetFrameRate = TargetFPS;
    }

    /// <summary>Raises Release on creation in a release run (and in the editor only when asked).</summary>
    public class ReleaseDefineHandler : Behaviour
    {
        public bool EnabledInEditor;

        /// <summary>Wired by the template.</summary>
        public event Action? Release;

        protected override void Awake()
        {
            if (Application.IsEditor && !EnabledInEditor) return;
            Release?.Invoke();
        }
    }

    /// <summary>How the editor treats an object; there is no editor, so the flags change nothing at run time.</summary>
    [Flags]
    public enum HideFlags
    {
        None = 0,
        HideInHierarchy = 1,
        HideInInspector = 2,
        DontSaveInEditor = 4,
        NotEditable = 8,
        DontSaveInBuild = 16,
        DontUnloadUnusedAsset = 32,
        DontSave = 52,
        HideAndDontSave = 61,
    }

    /// <summary>An editor convenience. At run time it only clears its flags when asked to.</summary>
    public class HideFlagsChildren : Behaviour
    {
        public HideFlags Flags = HideFlags.NotEditable;
        public bool DisableInPlayMode = true;
        public bool Recursive = true;

        protected override void Awake()
        {
            if (DisableInPlayMode) Flags = HideFlags.None;
        }
    }

    /// <summary>An editor convenience that puts its object and everything below on one layer; at run time it does nothing by itself.</summary>
    public class SetLayerChildren : Behaviour
    {
        public string currentLayer = "Default";

        /// <summary>What the editor does when the layer is chosen; unknown names change nothing.</summary>
        public void Apply()
        {
            int layer = Layers.NameToLayer(currentLayer);
            if (layer < 0)
            {
                Log.Warning($"SetLayerChildren on '{Name}': there is no layer named '{currentLayer}'.");
                return;
            }
            SceneObject.SetLayerRecursively(layer);
        }

        /// <summary>The names of the non-blank layers, the choice the editor offers.</summary>
        public static List<string> LayerChoices()
        {
            var names = new List<string>();
            foreach (var (_, name) in Layers.Named())
                if (!string.IsNullOrWhiteSpace(name)) names.Add(name);
            return names;
        }
    }
}

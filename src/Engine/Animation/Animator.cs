namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object. Holds this object's parameter values,
/// layer weights and the state of every layer; the <see cref="AnimationSystem"/> evaluates it once a frame
/// (frame step 6) while it is enabled on an active object.
/// </summary>
public sealed partial class Animator : Behaviour
{
    const float Tiny = 1e-5f;

    sealed class LayerRun
    {
        public int Current = -1, Next = -1;
        public float Time, PrevTime, NextTime, NextPrevTime;
        public CompiledTransition? Transition;
        public float Elapsed, Duration;
        public bool Entered, CurFresh, NextFresh;
        public int Pending = -1;
        public float PendingTime;
    }

    AnimatorController? controller;
    CompiledController? compiled;
    int boundVersion = int.MinValue;
    bool bonesBound, evaluating;

    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] bools = Array.Empty<bool>();
    float[] weights = Array.Empty<float>();
    LayerRun[] layers = Array.Empty<LayerRun>();
    StateMachineBehaviour[][][] stateBehaviours = Array.Empty<StateMachineBehaviour[][]>();
    StateMachineBehaviour[][][] groupBehaviours = Array.Empty<StateMachineBehaviour[][]>();

    Transform?[] bones = Array.Empty<Transform?>();
    Vector3[] bindPos = Array.Empty<Vector3>(), bindScale = Array.Empty<Vector3>();
    Quaternion[] bindRot = Array.Empty<Quaternion>();
    Vector3[] accPos = Array.Empty<Vector3>(), accScale = Array.Empty<Vector3>();
    Quaternion[] accRot = Array.Empty<Quaternion>();
    Vector3[] aPos = Array.Empty<Vector3>(), aScale = Array.Empty<Vector3>(), bPos = Array.Empty<Vector3>(), bScale = Array.Empty<Vector3>();
    Quaternion[] aRot = Array.Empty<Quaternion>(), bRot = Array.Empty<Quaternion>();
    byte[] aMask = Array.Empty<byte>(), bMask = Array.Empty<byte>();
    Dictionary<Transform, (Vector3 p, Quaternion r, Vector3 s)>? restPose;
    HashSet<(int kind, string key, int number)>? warned;
    Vector3 localRootPos;
    Quaternion localRootRot = Quaternion.Identity;

    /// <summary>The shared asset played; changing it restarts every layer and resets the parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            compiled = null;
            boundVersion = int.MinValue;
            bonesBound = false;
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>With no <see cref="IRootMotionReceiver"/> on the object, move the transform by the root motion.</summary>
    public bool ApplyRootMotion { get; set; } = true;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Root displacement of the last evaluation in world space (turned and scaled by the object).</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>Root turn of the last evaluation, in the object's own axes: the new rotation is rotation × delta.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary><see cref="DeltaPosition"/> over the last evaluation's time step.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Raised when a playing state passes a clip event.</summary>
    public event Action<Animator, AnimationEvent>? OnAnimationEvent;

    public int LayerCount => Compiled()?.Layers.Length ?? 0;
    public int ParameterCount => Compiled()?.Parameters.Length ?? 0;

    /// <summary>A stable hash of a state, tag or transition name, for the hash overloads (never 0 for a non-empty name).</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            int r = (int)h;
            return r == 0 ? 1 : r;
        }
    }

    protected override void OnEnable() => SceneObject.Host.GetModule<AnimationSystem>().Register(this);
    protected override void OnDisable()
    {
        SceneObject.Host.FindModule<AnimationSystem>()?.Unregister(this);
        // A stopped animator moves nothing: readers of the last delta must not see a stale stride.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        Velocity = Vector3.Zero;
    }

    public override string ToString() => $"Animator '{Name}' ({controller?.Name ?? "no controller"})";
}

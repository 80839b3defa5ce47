namespace Engine.Animation;

internal sealed class CompiledState
{
    public required AnimatorState Source;
    public int Index, Layer;
    public string Name = "", PathInLayer = "", FullPath = "", Tag = "";
    public int NameHash, PathHash, FullPathHash, TagHash;
    public AnimationClip? Clip;
    public float Length = 1f;
    public bool Loop;
    public float Speed = 1f;
    public int SpeedParameter = -1;
    public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
    public StateMachineBehaviour[] Behaviours = Array.Empty<StateMachineBehaviour>();
    /// <summary>Machines from the layer's root down to the state's own group.</summary>
    public CompiledMachine[] Groups = Array.Empty<CompiledMachine>();
    // Curves bound to the controller's bone table.
    public int[] PosBone = Array.Empty<int>(), RotBone = Array.Empty<int>(), ScaleBone = Array.Empty<int>();
    public Vector3Curve[] PosCurve = Array.Empty<Vector3Curve>(), ScaleCurve = Array.Empty<Vector3Curve>();
    public QuaternionCurve[] RotCurve = Array.Empty<QuaternionCurve>();
    // Additive layers move relative to the clip's first frame.
    public Vector3[] PosRef = Array.Empty<Vector3>(), ScaleRef = Array.Empty<Vector3>();
    public Quaternion[] RotRefInverse = Array.Empty<Quaternion>();
    public bool HasRootMotion, HasEvents;
}

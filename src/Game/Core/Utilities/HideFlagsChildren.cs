namespace DorivIriver.Core;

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

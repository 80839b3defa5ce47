namespace DorivIriver.Core;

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

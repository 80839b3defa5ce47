namespace Engine.UI;

/// <summary>Alpha, interactable and blocks-input for a subtree; nested groups multiply unless told to ignore their parents.</summary>
public sealed class CanvasGroup : Behaviour, Engine.Tweening.IHasAlpha
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha, interactable and blocks-input that apply to an object, from every group above it.</summary>
    public static (float alpha, bool interactable, bool blocks) Effective(SceneObject obj)
    {
        float a = 1f; bool inter = true, blocks = true;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    a *= g.alpha; inter &= g.Interactable; blocks &= g.BlocksRaycasts;
                    if (g.IgnoreParentGroups) return (a, inter, blocks);
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return (a, inter, blocks);
    }
}

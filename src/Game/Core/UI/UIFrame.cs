namespace DorivIriver.Core;

/// <summary>A whole screen: an element that shows and hides its child elements with itself.</summary>
public abstract class UIFrame : UIElement
{
    public List<UIElement> childElements = new();

    readonly List<UIElement> initScratch = new();

    protected override void Awake()
    {
        OnShow += OnFrameShown;
        OnHide += OnFrameHidden;
        base.Awake();
    }

    /// <summary>Initialises every element of the frame's tree that has not been, before the frame is first shown.</summary>
    protected override void OnInit()
    {
        initScratch.Clear();
        SceneObject.GetComponentsInChildren(initScratch);
        foreach (var element in initScratch) element.Init();
        initScratch.Clear();
    }

    void OnFrameShown()
    {
        foreach (var element in childElements) if (element.Exists()) element.Show();
    }

    void OnFrameHidden()
    {
        foreach (var element in childElements) if (element.Exists()) element.Hide();
    }

    protected override void OnDestroy()
    {
        OnShow -= OnFrameShown;
        OnHide -= OnFrameHidden;
    }
}

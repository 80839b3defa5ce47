namespace DorivIriver.Korvath.UI;

/// <summary>One stage mark of the stage panel: its icon and whether it is filled (reached).</summary>
public class UIStageItem : Behaviour
{
    public Engine.UI.Image? IconImg;
    public Engine.UI.RectTransform? Filler;

    public void SetIcon(Engine.UI.Sprite icon)
    {
        if (IconImg != null) IconImg.Sprite = icon;
    }

    public void SetFill(bool isOn)
    {
        if (Filler != null) Filler.SceneObject.SetActive(isOn);
    }
}

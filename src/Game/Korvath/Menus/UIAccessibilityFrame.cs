/*
 * Ties toggles and a slider to PlayerSettings in both directions. OnInit makes each control write
 * its setting as soon as it changes, and OnShown has Refresh copy the settings back into the
 * controls. Saving and the back button are left to GameMenu, whose ClosePage does both.
 */
using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>
/// The accessibility screen: camera shake, the colour-blind palette, hit numbers, firing on in defence stands and
/// the interface's size, showing the current values when it opens.
/// </summary>
public class UIAccessibilityFrame : UIFrame
{
    public Toggle? CameraShakeToggle;
    public Toggle? PaletteToggle;
    public Toggle? HitNumbersToggle;
    public Toggle? KeepFiringToggle;
    public Slider? ScaleSlider;
    public Text? ScaleLabel;
    public Button? BackButton;

    protected override void OnInit()
    {
        base.OnInit();
        CameraShakeToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.CameraShake = v);
        PaletteToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.ColourBlindPalette = v);
        HitNumbersToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.HitNumbers = v);
        KeepFiringToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.KeepFiringInDefence = v);
        ScaleSlider?.OnValueChanged.AddListener(v =>
        {
            // Written before the label is redrawn, since ShowScale reads the setting and not v.
            PlayerSettings.Instance.InterfaceScale = v;
            ShowScale();
        });
    }

    protected override void OnShown() => Refresh();

    public void Refresh()
    {
        var s = PlayerSettings.Instance;
        CameraShakeToggle?.SetIsOnWithoutNotify(s.CameraShake);
        PaletteToggle?.SetIsOnWithoutNotify(s.ColourBlindPalette);
        HitNumbersToggle?.SetIsOnWithoutNotify(s.HitNumbers);
        KeepFiringToggle?.SetIsOnWithoutNotify(s.KeepFiringInDefence);
        ScaleSlider?.SetValueWithoutNotify(s.InterfaceScale);
        // The silent set above skips the slider's listener, so the label has to be updated here.
        ShowScale();
    }

    void ShowScale()
    {
        // The scale is a factor shown as a whole percentage: 1.25 reads "Interface size 125 %".
        if (ScaleLabel.Exists()) ScaleLabel!.Value = $"Interface size {MathF.Round(PlayerSettings.Instance.InterfaceScale * 100f)} %";
    }
}

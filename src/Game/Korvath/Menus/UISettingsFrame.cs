using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>The settings screen: volumes, full screen and the cheat switch, showing the current values when it opens.</summary>
public class UISettingsFrame : UIFrame
{
    public Slider? MusicSlider;
    public Slider? SoundSlider;
    public Toggle? FullScreenToggle;
    public Toggle? CheatsToggle;
    public Button? ControlsButton;
    public Button? AccessibilityButton;
    public Button? BackButton;

    protected override void OnInit()
    {
        base.OnInit();
        MusicSlider?.OnValueChanged.AddListener(v => PlayerSettings.Instance.MusicVolume = v);
        SoundSlider?.OnValueChanged.AddListener(v => PlayerSettings.Instance.SoundVolume = v);
        FullScreenToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.FullScreen = v);
        CheatsToggle?.OnValueChanged.AddListener(v => PlayerSettings.Instance.Cheats = v);
    }

    protected override void OnShown() => Refresh();

    /// <summary>The controls take the current values without telling their listeners.</summary>
    public void Refresh()
    {
        var settings = PlayerSettings.Instance;
        MusicSlider?.SetValueWithoutNotify(settings.MusicVolume);
        SoundSlider?.SetValueWithoutNotify(settings.SoundVolume);
        FullScreenToggle?.SetIsOnWithoutNotify(settings.FullScreen);
        CheatsToggle?.SetIsOnWithoutNotify(settings.Cheats);
    }

    protected override void Update()
    {
        // full screen may also change by F11 or the window's own means while the screen is open
        if (IsShown && FullScreenToggle != null && FullScreenToggle.IsOn != Screen.FullScreen)
            FullScreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
    }
}

using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI
{
    /// <summary>The pause screen over a level: resume, settings, quit, and why it paused when a pad came or went.</summary>
    public class UIPauseFrame : UIFrame
    {
        public Button? ResumeButton;
        public Button? SettingsButton;
        public Button? QuitButton;
        public Text? Notice;

        /// <summary>A line under the title; empty hides it.</summary>
        public void ShowNotice(string text)
        {
            if (Notice.Exists()) Notice!.Value = text;
        }
    }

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

    /// <summary>
    /// Keeps a screen-space canvas's reference rectangle inside the screen whatever its shape: scaled by width on a
    /// screen narrower than the reference, by height on a wider one.
    /// </summary>
    public class CanvasFitInScreen : Behaviour
    {
        public Canvas? Canvas;

        protected override void Awake()
        {
            Canvas ??= GetComponent<Canvas>();
            Fit();
        }

        protected override void Update() => Fit();

        public void Fit()
        {
            if (!Canvas.Exists() || Screen.Width <= 0 || Screen.Height <= 0) return;
            var r = Canvas!.ReferenceResolution;
            float screenAspect = (float)Screen.Width / Screen.Height;
            float refAspect = r.X / MathF.Max(1f, r.Y);
            Canvas.MatchWidthOrHeight = screenAspect > refAspect ? 1f : 0f;
        }
    }
}

using DorivIriver.Core;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.Audio;
using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>
/// The desktop's conventions around the game: Escape pauses a level (and backs out of the menus, or quits outside a
/// level), losing the window's focus pauses, F11 switches full screen, and the keyboard and the pad steer through the
/// joystick, each with the keys the player chose. On the pad, Start pauses and resumes, East backs out of the menus,
/// and plugging or unplugging it in a level pauses and says so. It also sizes every screen canvas by the player's
/// interface scale. While paused the game time stands still (no updates move anything, no physics steps) and the
/// game's sounds wait.
/// </summary>
public class GameMenu : Behaviour
{
    public UIPauseFrame? PauseFrame;
    public UISettingsFrame? SettingsFrame;
    public UIControlsFrame? ControlsFrame;
    public UIAccessibilityFrame? AccessibilityFrame;
    /// <summary>Walks the shown controls with the pad.</summary>
    public PadFocus? Focus;
    /// <summary>The application's state machine; the one in the loaded scenes when not set.</summary>
    public AppStateMachine? StateMachine;
    /// <summary>The screen joystick the keyboard drags; the one in the loaded scenes when not set.</summary>
    public VirtualJoystick? Joystick;

    /// <summary>Why the game paused when the pad came or went; empty otherwise.</summary>
    public string PadNotice { get; private set; } = "";

    float savedTimeScale = 1f;
    readonly List<AudioSource> pausedSources = new();
    KeyboardSteerInput? keyboard;
    AppStateMachine? listenedMachine;
    float nextJoystickSearch;

    public bool IsPaused { get; private set; }
    /// <summary>The keyboard's finger, once installed on the host's input.</summary>
    public KeyboardSteerInput? Keyboard => keyboard;

    /// <summary>The level is being played (the pause applies; Escape does not quit).</summary>
    public bool InLevel => Machine?.CurrentState is LevelState;

    AppStateMachine? Machine
    {
        get
        {
            if (!StateMachine.Exists())
            {
                var found = FindObjectsOfType<AppStateMachine>();
                StateMachine = found.Length > 0 ? found[0] : null;
            }
            return StateMachine;
        }
    }

    protected override void Awake()
    {
        if (PauseFrame != null)
        {
            PauseFrame.ResumeButton?.OnClick.AddListener(Resume);
            PauseFrame.SettingsButton?.OnClick.AddListener(OpenSettings);
            PauseFrame.QuitButton?.OnClick.AddListener(Quit);
        }
        SettingsFrame?.BackButton?.OnClick.AddListener(CloseSettings);
        SettingsFrame?.ControlsButton?.OnClick.AddListener(() => OpenPage(ControlsFrame));
        SettingsFrame?.AccessibilityButton?.OnClick.AddListener(() => OpenPage(AccessibilityFrame));
        ControlsFrame?.BackButton?.OnClick.AddListener(ClosePage);
        AccessibilityFrame?.BackButton?.OnClick.AddListener(ClosePage);
        if (Focus != null) Focus.Finger = () => keyboard;
        InstallKeyboard();
    }

    protected override void Start() => ListenToMachine();

    protected override void Update()
    {
        InstallKeyboard();
        ListenToMachine();
        FeedKeyboard();
        ApplyInterfaceScale();
        if (ControlsFrame.Exists() && ControlsFrame!.IsShown && ControlsFrame.IsWaiting)
        {
            // a key being chosen does nothing else; the pad's East leaves it as it was
            if (Input.Pad.GetButtonDown(PadButton.East)) ControlsFrame.Cancel();
            else ControlsFrame.TakeKeys();
            return;
        }
        var keys = PlayerSettings.Instance.Keys;
        if (AnyDown(keys.Get(KeyAction.FullScreen))) PlayerSettings.Instance.FullScreen = !Screen.FullScreen;
        if (AnyDown(keys.Get(KeyAction.Pause))) Back();
        UsePad();
    }

    static bool AnyDown(Key[] keys)
    {
        foreach (var k in keys) if (k != Key.None && Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Start pauses and resumes a level, East backs out of the menus (never quits); a pad plugged or pulled in a level pauses it.</summary>
    void UsePad()
    {
        var pad = Input.Pad;
        if (pad.ConnectedThisFrame || pad.DisconnectedThisFrame)
        {
            string notice = pad.Connected ? "Controller connected" : "Controller disconnected";
            Log.Info(notice + (pad.Connected && pad.Name.Length > 0 ? ": " + pad.Name : ""));
            if (InLevel && !IsPaused)
            {
                Pause();
                PadNotice = notice;
                if (PauseFrame.Exists()) PauseFrame!.ShowNotice(notice);
            }
            return;
        }
        if (pad.GetButtonDown(PadButton.Start))
        {
            if (IsPaused) Resume();
            else if (InLevel) Pause();
        }
        else if (pad.GetButtonDown(PadButton.East))
        {
            if (PageShown) ClosePage();
            else if (SettingsFrame.Exists() && SettingsFrame!.IsShown) CloseSettings();
            else if (IsPaused) Resume();
        }
    }

    bool PageShown => (ControlsFrame.Exists() && ControlsFrame!.IsShown) || (AccessibilityFrame.Exists() && AccessibilityFrame!.IsShown);

    /// <summary>Opens a page of the settings (controls, accessibility) in the settings' place.</summary>
    public void OpenPage(UIFrame? page)
    {
        if (!page.Exists()) return;
        if (SettingsFrame.Exists() && SettingsFrame!.IsShown) SettingsFrame.Hide();
        if (PauseFrame.Exists() && PauseFrame!.IsShown) PauseFrame.Hide();
        page!.Show();
    }

    /// <summary>Back from a page of the settings to the settings.</summary>
    public void ClosePage()
    {
        PlayerSettings.Instance.Save();
        if (ControlsFrame.Exists() && ControlsFrame!.IsShown) ControlsFrame.Hide();
        if (AccessibilityFrame.Exists() && AccessibilityFrame!.IsShown) AccessibilityFrame.Hide();
        if (SettingsFrame.Exists()) SettingsFrame!.Show();
    }

    /// <summary>Every screen-space canvas drawn at the player's interface scale.</summary>
    void ApplyInterfaceScale()
    {
        var ui = EngineHost.Current?.FindModule<UISystem>();
        if (ui == null) return;
        float scale = PlayerSettings.Instance.InterfaceScale;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == RenderMode.ScreenSpaceOverlay && c.IsRootCanvas && c.ScaleMultiplier != scale) c.ScaleMultiplier = scale;
        }
    }

    /// <summary>What Escape does: close the settings, resume, pause a level, nothing on the result screen, or quit elsewhere.</summary>
    public void Back()
    {
        if (PageShown) ClosePage();
        else if (SettingsFrame.Exists() && SettingsFrame!.IsShown) CloseSettings();
        else if (IsPaused) Resume();
        else if (InLevel) Pause();
        // on the result screen, and over it an advertisement closed only by its own button, a stray Escape must
        // not end the game
        else if (Machine?.CurrentState is LevelFinishState) return;
        else Quit();
    }

    /// <summary>Stops the game time and the game's sounds and shows the pause screen; only inside a level.</summary>
    public void Pause()
    {
        if (IsPaused || !InLevel) return;
        IsPaused = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        PauseSounds();
        if (PauseFrame.Exists()) PauseFrame!.Show();
        Log.Info("Game paused");
    }

    /// <summary>Goes on where it stopped.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        PadNotice = "";
        if (PauseFrame.Exists()) PauseFrame!.ShowNotice("");
        if (ControlsFrame.Exists() && ControlsFrame!.IsShown) ControlsFrame.Hide();
        if (AccessibilityFrame.Exists() && AccessibilityFrame!.IsShown) AccessibilityFrame.Hide();
        if (SettingsFrame.Exists() && SettingsFrame!.IsShown) SettingsFrame.Hide();
        PlayerSettings.Instance.Save();
        if (PauseFrame.Exists() && PauseFrame!.IsShown) PauseFrame.Hide();
        Time.TimeScale = savedTimeScale;
        ResumeSounds();
        Log.Info("Game resumed");
    }

    public void OpenSettings()
    {
        if (!SettingsFrame.Exists()) return;
        if (PauseFrame.Exists() && PauseFrame!.IsShown) PauseFrame.Hide();
        SettingsFrame!.Show();
    }

    /// <summary>Writes the settings and goes back to the pause screen (or to the game when not paused).</summary>
    public void CloseSettings()
    {
        PlayerSettings.Instance.Save();
        if (SettingsFrame.Exists() && SettingsFrame!.IsShown) SettingsFrame.Hide();
        if (IsPaused && PauseFrame.Exists()) PauseFrame!.Show();
    }

    /// <summary>Quits the game; the quit notice saves the progress and the settings.</summary>
    public void Quit()
    {
        PlayerSettings.Instance.Save();
        Log.Info("Quit asked from the game");
        Application.Quit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && InLevel) Pause();
    }

    protected override void OnDestroy()
    {
        if (listenedMachine.Exists()) listenedMachine!.OnStateStart -= OnStateStart;
        listenedMachine = null;
        var host = EngineHost.Current;
        if (host != null && keyboard != null && host.InputSource == keyboard) host.InputSource = keyboard.Inner;
        if (IsPaused && host != null) host.TimeState.TimeScale = savedTimeScale;
    }

    void ListenToMachine()
    {
        var machine = Machine;
        if (machine == listenedMachine) return;
        if (listenedMachine.Exists()) listenedMachine!.OnStateStart -= OnStateStart;
        listenedMachine = machine;
        if (machine != null) machine.OnStateStart += OnStateStart;
    }

    // the level left while paused (another level chosen, the game restarting): the pause ends with it
    void OnStateStart(AppStateController state)
    {
        if (IsPaused && state is not LevelState) Resume();
    }

    void PauseSounds()
    {
        pausedSources.Clear();
        if (!GameAudioPlayer.HasInstance) return;
        foreach (var pooled in GameAudioPlayer.Instance.ActiveSources)
        {
            var source = pooled.Source;
            if (source.Exists() && source!.IsPlaying)
            {
                source.Pause();
                pausedSources.Add(source);
            }
        }
    }

    void ResumeSounds()
    {
        foreach (var source in pausedSources) if (source.Exists()) source.UnPause();
        pausedSources.Clear();
    }

    /// <summary>Wraps the host's input with the keyboard's finger, again if someone replaced the source since.</summary>
    void InstallKeyboard()
    {
        var host = EngineHost.Current;
        if (host == null || host.InputSource is KeyboardSteerInput) return;
        keyboard = new KeyboardSteerInput(host, host.InputSource)
        {
            SteerAllowed = () => InLevel && !IsPaused,
            FireAllowed = IsManualAimStage,
            IsFree = IsFreeOfControls,
            KeepFiring = () => PlayerSettings.Instance.KeepFiringInDefence,
        };
        host.InputSource = keyboard;
    }

    void FeedKeyboard()
    {
        if (keyboard == null) return;
        var keys = PlayerSettings.Instance.Keys;
        keyboard.LeftKeys = keys.Get(KeyAction.SteerLeft);
        keyboard.RightKeys = keys.Get(KeyAction.SteerRight);
        keyboard.FireKeys = keys.Get(KeyAction.Fire);
        if (!Joystick.Exists() && Time.UnscaledTime >= nextJoystickSearch)
        {
            nextJoystickSearch = Time.UnscaledTime + 1f;
            var found = FindObjectsOfType<VirtualJoystick>();
            Joystick = found.Length > 0 ? found[0] : null;
        }
        if (!Joystick.Exists()) return;
        keyboard.Travel = Joystick!.JoystickSize;
        keyboard.Nudge = MathF.Max(keyboard.Nudge, Joystick.DragThreshold + 1f);
    }

    /// <summary>A defence stage in its fight: the drag there is the hand's aim and fire.</summary>
    static bool IsManualAimStage()
        => SignalBus.CurrentStage.Value is DefenceRaidStage stage && stage.IsAwake && !stage.AllEnemiesDead;

    /// <summary>No button, slider or other pointer handler takes a press at this point.</summary>
    static bool IsFreeOfControls(Vector2 point)
    {
        var ui = EngineHost.Current?.FindModule<UISystem>();
        var hit = ui?.Raycast(point);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<IPointerDownHandler>() != null || obj.GetComponent<IPointerClickHandler>() != null
                || obj.GetComponent<IPointerUpHandler>() != null || obj.GetComponent<IDragHandler>() != null
                || obj.GetComponent<IScrollHandler>() != null)
                return false;
            if (obj.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return true;
    }
}

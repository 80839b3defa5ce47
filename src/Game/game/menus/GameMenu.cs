using DorivIriver.Core;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.Audio;
using Engine.UI;

namespace DorivIriver.Korvath;

/// <summary>
/// The desktop's conventions around the game: Escape pauses a level (and backs out of the menus, or quits outside a
/// level), losing the window's focus pauses, F11 switches full screen, and the keyboard steers through the joystick.
/// While paused the game time stands still (no updates move anything, no physics steps) and the game's sounds wait.
/// </summary>
public class GameMenu : Behaviour
{
    public UIPauseFrame? PauseFrame;
    public UISettingsFrame? SettingsFrame;
    /// <summary>The application's state machine; the one in the loaded scenes when not set.</summary>
    public AppStateMachine? StateMachine;
    /// <summary>The screen joystick the keyboard drags; the one in the loaded scenes when not set.</summary>
    public VirtualJoystick? Joystick;

    public Key PauseKey = Key.Escape;
    public Key FullScreenKey = Key.F11;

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
        InstallKeyboard();
    }

    protected override void Start() => ListenToMachine();

    protected override void Update()
    {
        InstallKeyboard();
        ListenToMachine();
        FeedKeyboard();
        if (Input.GetKeyDown(FullScreenKey)) PlayerSettings.Instance.FullScreen = !Screen.FullScreen;
        if (Input.GetKeyDown(PauseKey)) Back();
    }

    /// <summary>What Escape does: close the settings, resume, pause a level, nothing on the result screen, or quit elsewhere.</summary>
    public void Back()
    {
        if (SettingsFrame.Exists() && SettingsFrame!.IsShown) CloseSettings();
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
        };
        host.InputSource = keyboard;
    }

    void FeedKeyboard()
    {
        if (keyboard == null) return;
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

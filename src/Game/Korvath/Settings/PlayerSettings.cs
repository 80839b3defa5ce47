using DorivIriver.Core;
using Engine.Storage;

namespace DorivIriver.Korvath;

/// <summary>
/// The player's settings: music and sound volumes, full screen, the cheat switch, the keys of each action and the
/// accessibility choices (camera shake, colour-blind palette, interface scale, hit numbers, keep firing in defence),
/// kept in the preference store and applied when the start scene starts. Toggles and keys are written at once;
/// volumes and the interface scale, which a slider changes every frame of a drag, when the settings close, the
/// window loses focus or the game quits.
/// </summary>
public class PlayerSettings : Singleton<PlayerSettings>
{
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string SoundVolumeKey = "Settings.SoundVolume";
    public const string FullScreenKey = "Settings.FullScreen";
    public const string CheatsKey = "Settings.Cheats";
    public const string KeysPrefix = "Settings.Keys.";
    public const string CameraShakeKey = "Settings.CameraShake";
    public const string ColourBlindKey = "Settings.ColourBlindPalette";
    public const string InterfaceScaleKey = "Settings.InterfaceScale";
    public const string HitNumbersKey = "Settings.HitNumbers";
    public const string HoldToFireKey = "Settings.KeepFiringInDefence";
    public const float MinInterfaceScale = 0.75f, MaxInterfaceScale = 1.5f;

    readonly KeyBindings keys = new();
    bool cameraShake = true, colourBlind, hitNumbers = true, holdToFire;
    float interfaceScale = 1f;

    /// <summary>Raised after any accessibility choice or key changes.</summary>
    public event Action? OnChanged;

    float musicVolume = 1f, soundVolume = 1f;
    bool fullScreen, cheats, loaded, dirty;

    /// <summary>Raised with the new value when the cheat switch changes.</summary>
    public event Action<bool>? OnCheatsChanged;

    public float MusicVolume
    {
        get { EnsureLoaded(); return musicVolume; }
        set { EnsureLoaded(); float v = Volume(value); if (v == musicVolume) return; musicVolume = v; dirty = true; ApplyVolumes(); }
    }

    public float SoundVolume
    {
        get { EnsureLoaded(); return soundVolume; }
        set { EnsureLoaded(); float v = Volume(value); if (v == soundVolume) return; soundVolume = v; dirty = true; ApplyVolumes(); }
    }

    /// <summary>The window in full screen; asked of the window and written at once.</summary>
    public bool FullScreen
    {
        get => Screen.FullScreen;
        set
        {
            EnsureLoaded();
            Screen.FullScreen = value;
            fullScreen = value;
            Preferences.SetBool(FullScreenKey, value);
        }
    }

    /// <summary>The developer cheat menu is offered; written at once.</summary>
    public bool Cheats
    {
        get { EnsureLoaded(); return cheats; }
        set
        {
            EnsureLoaded();
            if (value == cheats) return;
            cheats = value;
            Preferences.SetBool(CheatsKey, value);
            OnCheatsChanged?.Invoke(value);
        }
    }

    /// <summary>The keys of each action. Change them through <see cref="TrySetKey"/> and <see cref="ResetKeys"/>, which store them.</summary>
    public KeyBindings Keys { get { EnsureLoaded(); return keys; } }

    /// <summary>Sets a key of an action and stores it; null when set, otherwise why it was refused.</summary>
    public string? TrySetKey(KeyAction action, int slot, Key key)
    {
        EnsureLoaded();
        var error = keys.TrySet(action, slot, key);
        if (error != null) return error;
        Preferences.SetString(KeysPrefix + action, keys.Format(action));
        OnChanged?.Invoke();
        return null;
    }

    /// <summary>Every action back to its default keys; the stored keys are removed.</summary>
    public void ResetKeys()
    {
        EnsureLoaded();
        keys.ResetToDefaults();
        foreach (var a in KeyBindings.Actions) Preferences.DeleteKey(KeysPrefix + a);
        OnChanged?.Invoke();
    }

    /// <summary>The camera shakes on shots, hits and falls; written at once.</summary>
    public bool CameraShake { get { EnsureLoaded(); return cameraShake; } set => SetBool(ref cameraShake, value, CameraShakeKey); }
    /// <summary>Colours told apart without red and green: zones, units and bars; written at once.</summary>
    public bool ColourBlindPalette { get { EnsureLoaded(); return colourBlind; } set => SetBool(ref colourBlind, value, ColourBlindKey); }
    /// <summary>Damage numbers float over hit units; written at once.</summary>
    public bool HitNumbers { get { EnsureLoaded(); return hitNumbers; } set => SetBool(ref hitNumbers, value, HitNumbersKey); }
    /// <summary>In a defence stand the gun keeps firing without the fire button held; written at once.</summary>
    public bool KeepFiringInDefence { get { EnsureLoaded(); return holdToFire; } set => SetBool(ref holdToFire, value, HoldToFireKey); }

    /// <summary>The size of the interface, 0.75 to 1.5 of its design size; written with the volumes.</summary>
    public float InterfaceScale
    {
        get { EnsureLoaded(); return interfaceScale; }
        set
        {
            EnsureLoaded();
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale);
            // a slider's steps, kept to whole percents
            v = MathF.Round(v * 100f) / 100f;
            if (v == interfaceScale) return;
            interfaceScale = v;
            dirty = true;
            OnChanged?.Invoke();
        }
    }

    void SetBool(ref bool field, bool value, string key)
    {
        EnsureLoaded();
        if (field == value) return;
        field = value;
        Preferences.SetBool(key, value);
        OnChanged?.Invoke();
    }

    protected override void Awake() => EnsureLoaded();

    protected override void Start()
    {
        ApplyVolumes();
        // the stored choice only switches full screen on: a window opened full screen by its option stays so
        if (fullScreen && !Screen.FullScreen) Screen.FullScreen = true;
    }

    /// <summary>Reads the stored values; a value of the wrong kind is named in the log and the default kept.</summary>
    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        musicVolume = ReadVolume(MusicVolumeKey);
        soundVolume = ReadVolume(SoundVolumeKey);
        fullScreen = ReadBool(FullScreenKey);
        cheats = ReadBool(CheatsKey);
        cameraShake = ReadBool(CameraShakeKey, true);
        colourBlind = ReadBool(ColourBlindKey);
        hitNumbers = ReadBool(HitNumbersKey, true);
        holdToFire = ReadBool(HoldToFireKey);
        interfaceScale = ReadScale();
        keys.Load(a => Preferences.HasKey(KeysPrefix + a) ? Preferences.GetString(KeysPrefix + a, "") : null,
            (a, why) => Log.Warning($"Preference '{KeysPrefix}{a}': {why}; using the default keys."));
    }

    static float ReadScale()
    {
        if (!Preferences.HasKey(InterfaceScaleKey)) return 1f;
        float v = Preferences.GetFloat(InterfaceScaleKey, float.NaN);
        if (float.IsNaN(v) || v < MinInterfaceScale || v > MaxInterfaceScale)
        {
            Log.Warning($"Preference '{InterfaceScaleKey}' expects a number from {MinInterfaceScale} to {MaxInterfaceScale} (got {Preferences.GetString(InterfaceScaleKey, "something else")}); using 1.");
            return 1f;
        }
        return v;
    }

    static float ReadVolume(string key)
    {
        if (!Preferences.HasKey(key)) return 1f;
        float v = Preferences.GetFloat(key, float.NaN);
        if (float.IsNaN(v) || v < 0f || v > 1f)
        {
            Log.Warning($"Preference '{key}' expects a number from 0 to 1 (got {Preferences.GetString(key, "something else")}); using {(float.IsNaN(v) ? 1f : Mathf.Clamp01(v))}.");
            return float.IsNaN(v) ? 1f : Mathf.Clamp01(v);
        }
        return v;
    }

    static bool ReadBool(string key, bool fallback = false)
    {
        if (!Preferences.HasKey(key)) return fallback;
        bool a = Preferences.GetBool(key, false), b = Preferences.GetBool(key, true);
        if (a != b)
        {
            Log.Warning($"Preference '{key}' expects true or false; using {(fallback ? "true" : "false")}.");
            return fallback;
        }
        return a;
    }

    static float Volume(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);

    void ApplyVolumes()
    {
        if (!GameAudioPlayer.HasInstance) return;
        var player = GameAudioPlayer.Instance;
        player.MusicVolume = musicVolume;
        player.SoundVolume = soundVolume;
    }

    /// <summary>Writes the volumes when they changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        dirty = false;
        Preferences.SetFloat(MusicVolumeKey, musicVolume);
        Preferences.SetFloat(SoundVolumeKey, soundVolume);
        Preferences.SetFloat(InterfaceScaleKey, interfaceScale);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy() => Save();
}

using DorivIriver.Core;
using Engine.Storage;

namespace DorivIriver.Korvath;

/// <summary>
/// The player's settings: music and sound volumes, full screen and the cheat switch, kept in the preference store
/// and applied when the start scene starts. Toggles are written at once; volumes, which a slider changes every
/// frame of a drag, when the settings close, the window loses focus or the game quits.
/// </summary>
public class PlayerSettings : Singleton<PlayerSettings>
{
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string SoundVolumeKey = "Settings.SoundVolume";
    public const string FullScreenKey = "Settings.FullScreen";
    public const string CheatsKey = "Settings.Cheats";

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

    static bool ReadBool(string key)
    {
        if (!Preferences.HasKey(key)) return false;
        bool a = Preferences.GetBool(key, false), b = Preferences.GetBool(key, true);
        if (a != b)
        {
            Log.Warning($"Preference '{key}' expects true or false; using false.");
            return false;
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
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy() => Save();
}

using DorivIriver.Korvath;

namespace Content.Audio;

/// <summary>
/// Plays the loop of the current stage's kind while a level is played, a chime when a stage is cleared and a
/// stinger when the level ends won or lost. A new loop fades in while the old one fades out, and a loop that stops
/// fades out, over <see cref="FadeSeconds"/> of real time. Never plays a loop the audio player does not have.
/// </summary>
public sealed class GameMusic : Behaviour
{
    /// <summary>How long a change of music takes.</summary>
    public const float FadeSeconds = 0.6f;

    PooledAudio? music;
    string? playing;
    /// <summary>How far the current loop has faded in (0 … 1).</summary>
    float fadeIn = 1f;
    /// <summary>Loops on their way out, each with how much of its volume is left (1 … 0).</summary>
    readonly List<(PooledAudio Source, float Left)> leaving = new();

    protected override void Awake()
    {
        SignalBus.Level.AddListener(OnLevel);
        SignalBus.StageStart.AddListener(OnStageStart);
        SignalBus.StageFinish.AddListener(OnStageFinish);
        SignalBus.LevelSceneFinish.AddListener(OnLevelSceneFinish);
    }

    protected override void OnDestroy()
    {
        SignalBus.Level.RemoveListener(OnLevel);
        SignalBus.StageStart.RemoveListener(OnStageStart);
        SignalBus.StageFinish.RemoveListener(OnStageFinish);
        SignalBus.LevelSceneFinish.RemoveListener(OnLevelSceneFinish);
    }

    static GameAudioPlayer? Player => GameAudioPlayer.HasInstance ? GameAudioPlayer.Instance : null;

    /// <summary>The loop for a stage, by its kind.</summary>
    public static string MusicFor(RaidStage? stage)
    {
        string kind = stage?.GetType().Name ?? "";
        if (kind.Contains("Arena", StringComparison.Ordinal)) return GameSounds.MusicArena;
        if (kind.Contains("Defence", StringComparison.Ordinal)) return GameSounds.MusicDefence;
        return GameSounds.MusicRoad;
    }

    void OnLevel() => PlayMusic(MusicFor(SignalBus.CurrentStage.Value));

    void OnStageStart(RaidStage stage) => PlayMusic(MusicFor(stage));

    void OnStageFinish(RaidStage stage) => PlaySound(GameSounds.StageClear);

    void OnLevelSceneFinish()
    {
        StopMusic();
        PlaySound(SignalBus.LevelSucceed.Value ? GameSounds.Win : GameSounds.Loss);
    }

    void PlayMusic(string name)
    {
        if (playing == name && music.Exists() && music!.Enabled) return;
        var player = Player;
        var audio = player?.GetAudio(name);
        if (audio == null) return;
        StopMusic();
        music = player!.Play(audio, 0f);
        playing = name;
        fadeIn = 0f;
        ApplyFades(player);
    }

    void StopMusic()
    {
        if (IsOurs(music))
        {
            // it goes out from where it is: a loop cut short in its fade-in does not jump up first
            leaving.Add((music!, fadeIn));
        }
        music = null;
        playing = null;
    }

    /// <summary>Whether the source is still playing the loop this put on it (a returned source may serve another sound).</summary>
    bool IsOurs(PooledAudio? p) => p.Exists() && p!.Enabled && p.Audio != null && p.Audio.Group == GameAudioGroup.Music;

    protected override void Update()
    {
        var player = Player;
        if (player == null || (fadeIn >= 1f && leaving.Count == 0)) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        if (fadeIn < 1f) fadeIn = MathF.Min(1f, fadeIn + step);
        for (int i = leaving.Count - 1; i >= 0; i--)
        {
            var (source, left) = leaving[i];
            left -= step;
            // a source stopped by someone else may already carry the new loop: it is then no longer leaving
            bool gone = !IsOurs(source) || ReferenceEquals(source, music);
            if (left <= 0f || gone)
            {
                if (!gone) source.Stop();
                leaving.RemoveAt(i);
            }
            else leaving[i] = (source, left);
        }
        ApplyFades(player);
    }

    /// <summary>Each loop at its asset's volume (the music setting included) times its fade.</summary>
    void ApplyFades(GameAudioPlayer player)
    {
        if (IsOurs(music) && music!.Source != null) music.Source.Volume = player.GetVolume(music.Audio!) * fadeIn;
        foreach (var (source, left) in leaving)
            if (IsOurs(source) && !ReferenceEquals(source, music) && source.Source != null) source.Source.Volume = player.GetVolume(source.Audio!) * left;
    }

    static void PlaySound(string name)
    {
        var player = Player;
        var audio = player?.GetAudio(name);
        if (audio != null) player!.Play(audio, 0f);
    }
}

using DorivIriver.Korvath;

namespace Content.Audio;

/// <summary>
/// Plays the loop of the current stage's kind while a level is played, a chime when a stage is cleared and a
/// stinger when the level ends won or lost.
/// </summary>
public sealed class GameMusic : Behaviour
{
    PooledAudio? music;
    string? playing;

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
    }

    void StopMusic()
    {
        if (music.Exists() && music!.Enabled && music.Audio?.Name == playing) music.Stop();
        music = null;
        playing = null;
    }

    static void PlaySound(string name)
    {
        var player = Player;
        var audio = player?.GetAudio(name);
        if (audio != null) player!.Play(audio, 0f);
    }
}

using Engine.Audio;

namespace Content.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesised once per process (the samples never change) and handed
/// out as fresh <see cref="GameAudio"/> assets for each start scene.
/// </summary>
public static class GameSounds
{
    public const string Click = "Click";
    public const string Shot = "Shot";
    public const string Impact = "Impact";
    public const string Explosion = "Explosion";
    public const string Laser = "Laser";
    public const string VoidZoneWarning = "VoidZoneWarning";
    public const string VoidZoneStrike = "VoidZoneStrike";
    public const string Pickup = "Pickup";
    public const string StageClear = "StageClear";
    public const string Win = "Win";
    public const string Loss = "Loss";
    public const string MusicRoad = "MusicRoad";
    public const string MusicArena = "MusicArena";
    public const string MusicDefence = "MusicDefence";

    public const string SoundMixerName = "Sounds";
    public const string MusicMixerName = "Music";

    static Lazy<IReadOnlyDictionary<string, AudioClip>> clips = new(Synthesise);

    /// <summary>The clips by name; the first call makes them all.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => clips.Value;

    /// <summary>Starts making the clips on a worker thread; the first <see cref="Clips"/> waits for it if it has not finished.</summary>
    public static void PrepareInBackground() => ThreadPool.QueueUserWorkItem(_ => _ = clips.Value);

    /// <summary>Makes every clip anew (the start-up benchmark measures this).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Synthesise()
    {
        const int R = Synth.Rate;
        var all = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        void Add(string name, float[] samples, int rate = R) => all[name] = new AudioClip(name, samples, rate);
        Add(Click, SoundEffects.Click());
        Add(Shot, SoundEffects.Shot());
        Add(Shot + "2", SoundEffects.Shot(12));
        Add(Impact, SoundEffects.Impact());
        Add(Explosion, SoundEffects.Explosion());
        Add(Laser, SoundEffects.Laser());
        Add(VoidZoneWarning, SoundEffects.VoidZoneWarning());
        Add(VoidZoneStrike, SoundEffects.VoidZoneStrike());
        Add(Pickup, SoundEffects.Pickup());
        Add(StageClear, SoundEffects.StageClear());
        Add(Win, SoundEffects.Win());
        Add(Loss, SoundEffects.Loss());
        Add(MusicRoad, Music.Loop(MusicStyle.Road), Music.MusicRate);
        Add(MusicArena, Music.Loop(MusicStyle.Arena), Music.MusicRate);
        Add(MusicDefence, Music.Loop(MusicStyle.Defence), Music.MusicRate);
        return all;
    }

    /// <summary>The game's audio assets over the shared clips, sending sounds and music to the two mixer groups.</summary>
    public static List<GameAudio> CreateAssets(AudioMixerGroup sounds, AudioMixerGroup music)
    {
        var c = Clips;
        GameAudio Sound(string name, float volume, params AudioClip[] alternatives) => new()
        {
            Name = name, Group = GameAudioGroup.Sound, Clip = c[name], AdditionalClips = alternatives,
            Mixer = sounds, Volume = volume,
        };
        GameAudio Loop(string name, float volume) => new()
        {
            Name = name, Group = GameAudioGroup.Music, Clip = c[name], Mixer = music, Loop = true, Volume = volume,
        };
        return new List<GameAudio>
        {
            Sound(Click, 0.8f),
            Sound(Shot, 0.5f, c[Shot + "2"]),
            Sound(Impact, 0.6f),
            Sound(Explosion, 0.9f),
            Sound(Laser, 0.7f),
            Sound(VoidZoneWarning, 0.7f),
            Sound(VoidZoneStrike, 0.9f),
            Sound(Pickup, 0.7f),
            Sound(StageClear, 0.8f),
            Sound(Win, 0.9f),
            Sound(Loss, 0.9f),
            Loop(MusicRoad, 0.6f),
            Loop(MusicArena, 0.6f),
            Loop(MusicDefence, 0.6f),
        };
    }
}

using Content;
using Content.Audio;
using DorivIriver.Korvath;
using Engine.Audio;

namespace Scenes;

/// <summary>
/// The game's pooled audio player under a fight's burst of sounds, shared by the services benchmark and its
/// allocation test: 500 plays over a second of 60 frames, flat, positioned and following a moving carrier.
/// <see cref="WarmUp"/> grows the pool to its working size. The caller owns the host.
/// </summary>
public sealed class PooledSoundsScene
{
    public const int FramesPerSecond = 60, PlaysPerSecond = 500;

    readonly EngineHost host;
    readonly GameAudioPlayer player;
    readonly GameAudio[] sounds;
    readonly Transform carrier;
    int next;

    public PooledSoundsScene(EngineHost host)
    {
        this.host = host;
        player = new SceneObject("audio").AddComponent<GameAudioPlayer>();
        player.sourcePrefab = GameBoot.PooledSourceTemplate;
        player.Audios = GameSounds.CreateAssets(new AudioMixerGroup("s"), new AudioMixerGroup("m"));
        // the sounds of a fight
        var combat = new[] { GameSounds.Shot, GameSounds.Impact, GameSounds.Explosion, GameSounds.Pickup, GameSounds.VoidZoneStrike, GameSounds.Click };
        sounds = combat.Select(n => player.GetAudio(n)!).ToArray();
        carrier = new SceneObject("carrier").Transform;
    }

    /// <summary>Sources in the pool, playing or idle.</summary>
    public int PoolSize => player.ActiveSources.Count + player.InactiveCount;

    public int Playing => player.ActiveSources.Count;

    /// <summary>Four seconds of plays, then one without: the pool has grown to its working size and every source has been idle once.</summary>
    public void WarmUp()
    {
        for (int i = 0; i < 4; i++) Second(true);
        Second(false);
    }

    /// <summary>A second of frames, with the burst of plays or (the baseline) without.</summary>
    public void Second(bool play)
    {
        for (int frame = 0; frame < FramesPerSecond; frame++) Frame(frame, play);
    }

    /// <summary>Frame <paramref name="frame"/> of a second: its share of the 500 plays (9 in the first 20 frames, then 8), then the frame.</summary>
    public void Frame(int frame, bool play)
    {
        int count = play ? (frame < 20 ? 9 : 8) : 0;
        for (int k = 0; k < count; k++)
        {
            var audio = sounds[next++ % sounds.Length];
            switch (next % 3)
            {
                case 0: player.Play(audio, 0f); break;
                case 1: player.Play(audio, new Vector3(k, 0, frame), 0f); break;
                default: player.Play(audio, new Vector3(k, 1, 0), carrier, 0.01f); break;
            }
        }
        carrier.Position = new Vector3(frame * 0.1f, 0, 0);
        host.Frame();
    }
}

namespace DorivIriver.Korvath;

/// <summary>
/// Plays a named sound of the scene's audio player at a point. Quietly nothing when the scene has no player or no
/// such sound. The same sound is not restarted within <see cref="MinInterval"/>: a burst of shots stays one sound
/// and the source pool stays small.
/// </summary>
public static class SoundCue
{
    public const float MinInterval = 0.05f;

    static readonly Dictionary<string, float> lastPlayed = new(StringComparer.Ordinal);

    static SoundCue() => StaticReset.Register(lastPlayed.Clear);

    /// <summary>Readies the cue as a scene loads (its table, with room for a level's sounds), not at a fight's first shot.</summary>
    public static void Prepare() => lastPlayed.EnsureCapacity(SoundsAtOnce);

    // the sounds a level plays: shots, hits, deaths, pickups, the boss's zones and beams, the interface
    const int SoundsAtOnce = 64;

    /// <summary>Plays the sound at a point in the world; the source, or none when nothing played.</summary>
    public static PooledAudio? Play(string? name, Vector3 position) => Start(name, position, positioned: true);

    /// <summary>Plays the sound flat, as the interface's sounds are.</summary>
    public static PooledAudio? PlayFlat(string? name) => Start(name, default, positioned: false);

    static PooledAudio? Start(string? name, Vector3 position, bool positioned)
    {
        if (string.IsNullOrEmpty(name) || !GameAudioPlayer.HasInstance) return null;
        var player = GameAudioPlayer.Instance;
        var audio = player.GetAudio(name);
        if (audio == null) return null;
        float now = Time.GameTime;
        // A new run starts its clock again: a time from the future is forgotten.
        if (lastPlayed.TryGetValue(name, out float last) && now >= last && now - last < MinInterval) return null;
        lastPlayed[name] = now;
        return positioned ? player.Play(audio, position, 0f) : player.Play(audio, 0f);
    }
}

using DorivIriver.Core;
using Engine.Audio;

/// <summary>
/// The scene's audio player: plays <see cref="GameAudio"/> assets on pooled sources, flat or in the world, and
/// applies the music and sound volumes.
/// </summary>
public class GameAudioPlayer : Singleton<GameAudioPlayer>
{
    float musicVolume = 1f;
    float soundVolume = 1f;

    /// <summary>If set, the player follows it every frame.</summary>
    public Transform? Pivot;
    /// <summary>World offset from the pivot.</summary>
    public Vector3 LocalPosToPivot;
    /// <summary>Template of every source.</summary>
    public Template<PooledAudio>? sourcePrefab;
    /// <summary>The assets <see cref="GetAudio"/> searches.</summary>
    public List<GameAudio> Audios = new();

    readonly List<PooledAudio> activeSources = new();
    readonly Stack<PooledAudio> inactiveSources = new();
    // made with the player, not at its first sound
    readonly Action<PooledAudio> onSourceStopped;

    public GameAudioPlayer() => onSourceStopped = OnSourceStopped;

    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Mathf.Clamp01(value); ApplyVolumes(); }
    }

    public float SoundVolume
    {
        get => soundVolume;
        set { soundVolume = Mathf.Clamp01(value); ApplyVolumes(); }
    }

    public IReadOnlyList<PooledAudio> ActiveSources => activeSources;
    public int InactiveCount => inactiveSources.Count;

    public GameAudio? GetAudio(string gameAudioName)
    {
        foreach (var a in Audios)
            if (a != null && string.Equals(a.Name, gameAudioName, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>Plays the asset flat (not positioned).</summary>
    public PooledAudio Play(GameAudio gameAudio, float delay) => Start(gameAudio, delay, null, null);

    /// <summary>Plays the asset at a point in the world.</summary>
    public PooledAudio Play(GameAudio gameAudio, Vector3 pos, float delay) => Start(gameAudio, delay, pos, null);

    /// <summary>Plays the asset at a point and keeps it at the same offset from a moving transform.</summary>
    public PooledAudio Play(GameAudio gameAudio, Vector3 pos, Transform parent, float delay) => Start(gameAudio, delay, pos, parent);

    /// <summary>Sets the source up in full, where it is heard included, and only then starts it: the first
    /// moment of a positioned sound is already placed.</summary>
    PooledAudio Start(GameAudio gameAudio, float delay, Vector3? pos, Transform? parent)
    {
        var pooled = TakeSource();
        try
        {
            var source = pooled.Source!;
            float volume = GetVolume(gameAudio);
            source.Loop = gameAudio.Loop;
            source.Clip = ChooseClip(gameAudio);
            source.Volume = volume;
            source.OutputGroup = gameAudio.Mixer;
            source.SpatialBlend = pos.HasValue ? 1f : 0f;
        }
        catch
        {
            // the pool keeps the source it lent
            ReturnSource(pooled);
            throw;
        }
        pooled.Audio = gameAudio;
        // a reused source stops by itself again unless this sound loops
        pooled.AutoStop = !gameAudio.Loop;
        if (pos is Vector3 at)
        {
            pooled.Transform.Position = at;
            if (parent != null)
            {
                pooled.Pivot = parent;
                pooled.PivotOffset = at - parent.Position;
            }
        }
        if (MathF.Abs(delay) < 0.00001f) pooled.Source!.Play();
        else pooled.Source!.PlayDelayed(delay);
        pooled.Enabled = true;
        return pooled;
    }

    /// <summary>The asset's volume: its group's global volume times its own.</summary>
    public float GetVolume(GameAudio gameAudio) => gameAudio.Group switch
    {
        GameAudioGroup.Music => musicVolume * gameAudio.Volume,
        GameAudioGroup.Sound => soundVolume * gameAudio.Volume,
        _ => throw new ArgumentOutOfRangeException(nameof(gameAudio), gameAudio.Group, $"Game audio '{gameAudio.Name}' has no volume group."),
    };

    static AudioClip? ChooseClip(GameAudio gameAudio)
    {
        var extra = gameAudio.AdditionalClips;
        if (extra == null || extra.Length == 0) return gameAudio.Clip;
        int k = Rng.Range(0, extra.Length + 1);
        return k == extra.Length ? gameAudio.Clip : extra[k];
    }

    PooledAudio TakeSource()
    {
        PooledAudio pooled;
        if (inactiveSources.Count > 0) pooled = inactiveSources.Pop();
        else
        {
            pooled = sourcePrefab != null ? sourcePrefab.Instantiate(Transform) : BuildSource();
            pooled.Transform.LocalPosition = Vector3.Zero;
            pooled.Source ??= pooled.SceneObject.GetComponent<AudioSource>() ?? pooled.SceneObject.AddComponent<AudioSource>();
        }
        pooled.SceneObject.SetActive(true);
        activeSources.Add(pooled);
        pooled.OnStopped += onSourceStopped;
        return pooled;
    }

    PooledAudio BuildSource()
    {
        var obj = new SceneObject("Pooled audio");
        obj.Transform.SetParent(Transform, false);
        var source = obj.AddComponent<AudioSource>();
        var pooled = obj.AddComponent<PooledAudio>();
        pooled.Source = source;
        return pooled;
    }

    void OnSourceStopped(PooledAudio pooled) => ReturnSource(pooled);

    void ReturnSource(PooledAudio pooled)
    {
        pooled.OnStopped -= onSourceStopped;
        if (pooled.Transform.Parent != Transform) pooled.Transform.SetParent(Transform, false);
        pooled.SceneObject.SetActive(false);
        if (activeSources.Remove(pooled)) inactiveSources.Push(pooled);
    }

    void ApplyVolumes()
    {
        foreach (var pooled in activeSources)
            if (pooled.Audio != null && pooled.Source != null) pooled.Source.Volume = GetVolume(pooled.Audio);
    }

    protected override void LateUpdate()
    {
        if (Pivot == null) return;
        Transform.Rotation = Pivot.Rotation;
        Transform.Position = Pivot.Position + LocalPosToPivot;
    }
}

namespace Publisher;

/// <summary>The publisher's services as the game uses them.</summary>
public interface IPublisherSdk
{
    bool IsInitialized { get; }
    /// <summary>The remote game configuration, read into the game's own record; the record's defaults where the configuration is silent.</summary>
    T GetGameConfig<T>() where T : new();
    bool IsInterstitialAvailable(string placement);
    void ShowInterstitial(string placement, Action onClose);
    void TrackLevelStarted(string tag, int level);
    void TrackLevelCompleted(string tag, int level, int score);
    void TrackLevelFailed(string tag, int level, int score);
}

/*
 * Listens to the level signals from Awake to OnDestroy and turns each into one SDK call and one
 * log line. The finish signal carries no outcome, so its handler reads LevelSucceed to choose
 * between completed and failed. With no SDK set, the log line is still written.
 */
namespace DorivIriver.Korvath;

/// <summary>Reports each level's start and its completion or failure to the publisher's analytics.</summary>
public class NexoEventManager : Behaviour
{
    protected override void Awake()
    {
        SignalBus.Level.AddListener(OnLevelStart);
        SignalBus.LevelFinish.AddListener(OnLevelFinish);
    }

    protected override void OnDestroy()
    {
        SignalBus.Level.RemoveListener(OnLevelStart);
        SignalBus.LevelFinish.RemoveListener(OnLevelFinish);
    }

    static string Tag => LevelManager.Instance.CurrentLevel?.SceneName ?? "";

    /// <summary>
    /// Index 0 is reported as level 1.
    /// </summary>
    static int LevelNumber => SignalBus.BossLevelIndex.Value + 1;

    void OnLevelStart()
    {
        string tag = Tag;
        int level = LevelNumber;
        PublisherServices.Sdk?.TrackLevelStarted(tag, level);
        Log.Info(string.Format("[EVENT: LevelStarted] tag: {0}, level: {1}", tag, level));
    }

    void OnLevelFinish()
    {
        string tag = Tag;
        int level = LevelNumber;
        var sdk = PublisherServices.Sdk;
        // Read at the moment of the finish signal, so the result must be set before LevelFinish is
        // raised.
        if (SignalBus.LevelSucceed.Value)
        {
            sdk?.TrackLevelCompleted(tag, level, 0);
            Log.Info(string.Format("[EVENT: LevelCompleted] tag: {0}, level: {1}", tag, level));
        }
        else
        {
            sdk?.TrackLevelFailed(tag, level, 0);
            Log.Info(string.Format("[EVENT: LevelFailed] tag: {0}, level: {1}", tag, level));
        }
    }
}

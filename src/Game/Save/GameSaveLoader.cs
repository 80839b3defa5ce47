using DorivIriver.Core;
using DorivIriver.Korvath;

namespace DorivIriver.Tindra;

/// <summary>
/// Restores the level progress and the boss record at start, and stores them the moment they are earned: when a
/// level ends (a win counts from then on, before the next level is asked for), when the level or the record
/// changes, and on pause and quit.
/// </summary>
public class GameSaveLoader : SaveLoader<GameSaveData>
{
    /// <summary>The highest record kept: far beyond any run, far from overflowing.</summary>
    public const int MaxRecord = 1_000_000;

    LevelManager? levels;
    // a won level whose next level has not been asked for yet: it is saved as passed
    bool winPending;

    protected override void Awake()
    {
        base.Awake();
        levels = LevelManager.Instance;
        if (levels != null) levels.ProgressChanged += OnProgressChanged;
        SignalBus.LevelFinish.AddListener(OnLevelFinish);
        SignalBus.BossBeatedRecord.AddListener(OnRecordChanged);
    }

    protected override void OnDestroy()
    {
        if (levels != null) levels.ProgressChanged -= OnProgressChanged;
        SignalBus.LevelFinish.RemoveListener(OnLevelFinish);
        SignalBus.BossBeatedRecord.RemoveListener(OnRecordChanged);
    }

    void OnLevelFinish()
    {
        winPending = SignalBus.LevelSucceed.Value;
        SaveData();
        Log.Info($"Progress saved as the level ended {(winPending ? "won" : "lost")}: next is level {CurrentData.CurrentViewLevel + 1}.");
    }

    void OnProgressChanged()
    {
        winPending = false;
        SaveData();
    }

    void OnRecordChanged(int _) => SaveData();

    protected override void OnAfterLoad()
    {
        SignalBus.BossBeatedRecord.Value = CurrentData.BossBeatedRecord;
        // view level first
        LevelManager.Instance.Init(CurrentData.CurrentViewLevel, CurrentData.CurrentLevel);
        if (HasSave) Log.Info($"Saved progress: level {LevelManager.Instance.CurrentLevelViewIndex + 1}, boss record {CurrentData.BossBeatedRecord}.");
    }

    protected override void OnBeforeSave()
    {
        CurrentData.BossBeatedRecord = SignalBus.BossBeatedRecord.Value;
        var manager = LevelManager.Instance;
        if (manager == null) return;
        (CurrentData.CurrentLevel, CurrentData.CurrentViewLevel) = winPending
            ? manager.NextProgress
            : (manager.CurrentLevelIndex, manager.CurrentLevelViewIndex);
    }

    protected override void CheckLoaded(GameSaveData data, IReadOnlySet<string> defaulted, List<string> problems)
    {
        int count = LevelManager.Instance?.LevelsCount ?? 0;
        void Fix(string name, int from, int to, string why)
        {
            problems.Add($"has {name} {from}, {why}; {to} is used");
        }
        if (data.BossBeatedRecord < 0 || data.BossBeatedRecord > MaxRecord)
        {
            int to = Math.Clamp(data.BossBeatedRecord, 0, MaxRecord);
            Fix(nameof(data.BossBeatedRecord), data.BossBeatedRecord, to, $"expected 0 to {MaxRecord}");
            data.BossBeatedRecord = to;
        }
        if (data.CurrentViewLevel < 0 || data.CurrentViewLevel > LevelManager.MaxLevelViewIndex)
        {
            int to = Math.Clamp(data.CurrentViewLevel, 0, LevelManager.MaxLevelViewIndex);
            Fix(nameof(data.CurrentViewLevel), data.CurrentViewLevel, to, $"expected 0 to {LevelManager.MaxLevelViewIndex}");
            data.CurrentViewLevel = to;
        }
        bool viewKnown = !defaulted.Contains(nameof(data.CurrentViewLevel));
        if (count > 0 && defaulted.Contains(nameof(data.CurrentLevel)) && viewKnown)
        {
            // the shown level counts every win and play wraps round the list: it tells the level
            data.CurrentLevel = data.CurrentViewLevel % count;
            problems.Add($"{nameof(data.CurrentLevel)} {data.CurrentLevel} is taken from {nameof(data.CurrentViewLevel)}");
        }
        if (data.CurrentLevel < 0 || (count > 0 && data.CurrentLevel >= count))
        {
            int to = Math.Clamp(data.CurrentLevel, 0, Math.Max(0, count - 1));
            Fix(nameof(data.CurrentLevel), data.CurrentLevel, to, count > 0 ? $"expected 0 to {count - 1} (the level list)" : "expected 0 or more");
            data.CurrentLevel = to;
        }
        if (data.CurrentViewLevel < data.CurrentLevel)
        {
            // the shown level is never below the level played
            Fix(nameof(data.CurrentViewLevel), data.CurrentViewLevel, data.CurrentLevel, $"below {nameof(data.CurrentLevel)}");
            data.CurrentViewLevel = data.CurrentLevel;
        }
    }
}

using DorivIriver.Core;
using DorivIriver.Korvath;

namespace DorivIriver.Tindra;

/// <summary>Restores the level progress and the boss record at start and stores them on pause and quit.</summary>
public class GameSaveLoader : SaveLoader<GameSaveData>
{
    protected override void OnAfterLoad()
    {
        SignalBus.BossBeatedRecord.Value = CurrentData.BossBeatedRecord;
        // view level first
        LevelManager.Instance.Init(CurrentData.CurrentViewLevel, CurrentData.CurrentLevel);
    }

    protected override void OnBeforeSave()
    {
        CurrentData.BossBeatedRecord = SignalBus.BossBeatedRecord.Value;
        var levels = LevelManager.Instance;
        CurrentData.CurrentLevel = levels.CurrentLevelIndex;
        CurrentData.CurrentViewLevel = levels.CurrentLevelViewIndex;
    }
}

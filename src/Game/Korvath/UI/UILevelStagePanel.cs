using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>The row of stage marks with the bar that runs from the previous stage to the current one.</summary>
public class UILevelStagePanel : UIElement
{
    public UIStageList? StageList;
    /// <summary>Shown between stages: the bar runs from the stage just cleared on to the next one.</summary>
    public bool AfterStageCleared;
    /// <summary>The mark of an arena whose boss brings no icon (or that has no boss).</summary>
    public Engine.UI.Sprite? ArenaFallbackIcon;

    protected override void OnShown()
    {
        base.OnShown();
        var stages = SignalBus.RaidScene.Value?.RaidStages;
        if (StageList == null) return;
        // a level without a sequencer has no stages to show
        int n = stages?.Stages.Count ?? 0;
        StageList.CreateItems(n);
        int current = SignalBus.CurrentStageIndex.Value;
        if (AfterStageCleared) StageList.SetStageProgress(current, current + 1);
        else StageList.SetStageProgress(current - 1, current);
        for (int i = 0; i < n && i < StageList.SpawnedItems.Count; i++)
        {
            if (stages!.Stages[i] is not ArenaRaidStage arena) continue;
            // An arena without a boss keeps the template's mark.
            var icon = FirstBossIcon(arena) ?? ArenaFallbackIcon;
            if (icon != null) StageList.SpawnedItems[i].SetIcon(icon);
        }
    }

    static Engine.UI.Sprite? FirstBossIcon(RaidStage stage)
    {
        foreach (var unit in stage.Units)
        {
            if (unit is not UnitBoss boss || !boss.Exists()) continue;
            return boss.GetObserver<UnitMonsterDataHolder>()?.Data?.Icon;
        }
        return null;
    }
}

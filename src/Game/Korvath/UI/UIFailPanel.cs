using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Shown on the result screen after a lost level.</summary>
public class UIFailPanel : UIElement
{
    protected override void OnInit() => SignalBus.LevelSceneFinish.AddListener(OnLevelSceneFinish);

    void OnLevelSceneFinish()
    {
        Hide();
        if (!SignalBus.LevelSucceed.Value) Show();
    }

    protected override void OnDestroy() => SignalBus.LevelSceneFinish.RemoveListener(OnLevelSceneFinish);
}

using DorivIriver.Korvath;

namespace Content;

/// <summary>
/// The frames' buttons start, continue and move on; during play W wins this stage-less level (as it clears a stage
/// of a real one) and L loses it.
/// </summary>
public sealed class PlaceholderLevelInput : Behaviour
{
    protected override void Update()
    {
        var logic = SignalBus.RaidSceneLogic.Value;
        bool playing = logic.Exists() && logic.HasBegan;
        if (!playing) return;
        bool noStages = SignalBus.RaidScene.Value?.RaidStages == null || SignalBus.RaidScene.Value.RaidStages.Stages.Count == 0;
        if (noStages && Input.GetKeyDown(Key.W))
        {
            SignalBus.LevelSucceed.Value = true;
            logic!.Finish();
        }
        else if (Input.GetKeyDown(Key.L))
            SignalBus.PlayerDead.Raise();
    }
}

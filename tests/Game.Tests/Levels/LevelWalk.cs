using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>
/// Walks the loaded level as a person with the debug keys would: for each stage a drag runs the player until the
/// stage wakes, W clears it, the runner goes on to its checkpoint, and the next button's signal starts the next.
/// </summary>
static class LevelWalk
{
    /// <param name="inFight">Called when a stage has woken, before W, with the finger still down and the drag's side.</param>
    /// <param name="cleared">Called right after W, before the runner goes on.</param>
    public static void Play(EngineHost host, Action<RaidStage, Vector2>? inFight = null, Action<RaidStage, Vector2, float>? cleared = null)
    {
        string level = host.Scenes.ActiveScene.Name;
        SignalBus.PlayerReadyRequest.Raise();
        var stages = SignalBus.RaidScene.Value!.RaidStages!.Stages;
        var finger = host.ScriptedInput;
        var centre = new Vector2(host.ScreenSize.Width / 2f, host.ScreenSize.Height / 3f);
        float side = 1f;
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            host.Until($"{level}: {stage.Name} started", () => SignalBus.CurrentStage.Value == stage && SignalBus.AllowPlayerInput.Value, 10f);
            // run forward: the drag's side follows which way the road looks
            if (stage is RoadRaidStage road) side = road.IsRightLooking ? -1f : 1f;
            finger.PointerDown(centre);
            host.Frame();
            finger.PointerMove(centre + new Vector2(side * 160f, 0f));
            host.Until($"{level}: {stage.Name} ({stage.GetType().Name}) woken by running", () => stage.IsAwake, 60f);
            inFight?.Invoke(stage, centre);
            finger.TapKey(Key.W);
            cleared?.Invoke(stage, centre, side);
            // the gate opens; a stage with a checkpoint ends when the runner reaches it
            host.Until($"{level}: {stage.Name} finished after its monsters died", () => stage.IsFinish, 40f);
            finger.PointerUp();
            host.Frame();
            if (i + 1 < stages.Count)
            {
                Assert.False(SignalBus.AllowPlayerInput.Value, "between stages the player waits for the next button");
                SignalBus.PlayerReadyRequest.Raise();
            }
        }
    }
}

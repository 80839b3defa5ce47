namespace DorivIriver.Korvath;

/// <summary>Publishes the level scene's fixed references.</summary>
public class RaidScene : Behaviour
{
    /// <summary>Parent for objects spawned during play.</summary>
    public Transform? SpawnParent;

    /// <summary>The point the player camera looks at.</summary>
    public Transform? CameraLookPivot;

    /// <summary>The scene's stage sequencer.</summary>
    public RaidStagesPlayer? RaidStages;

    protected override void Awake()
    {
        SignalBus.RaidScene.Value = this;
        SignalBus.DefaultSpawnParent.Value = SpawnParent;
    }
}

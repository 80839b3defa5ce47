namespace DorivIriver.Korvath;

/// <summary>
/// One stage of a level: its units, the zone the player moves in, where the player starts, what wakes it,
/// and the gates and checkpoint that close it. Active while it is the current stage; awake once the
/// player has walked into its wake-up zone; finished once its monsters are dead (and the player has
/// reached the checkpoint, if there is one).
/// </summary>
public abstract class RaidStage : Behaviour
{
    public event Action? OnStageActive;
    public event Action? OnStageWakeUp;
    public event Action? OnStageKillAll;
    public event Action? OnStageDeactive;

    /// <summary>Installed by the sequencer while this is the current stage; called once the stage is complete.</summary>
    public Action? StageCompleteRequest { get; set; }

    public bool IsActive { get; private set; }
    public bool IsAwake { get; private set; }
    public bool IsFinish { get; private set; }

    /// <summary>Where the player starts when an attempt begins at this stage.</summary>
    public SpawnZone? StartSpawn;
    public MoveZone? MoveZone;
    public WakeUpZone? WakeUpZone;
    /// <summary>If set, the stage completes only when the player walks into it.</summary>
    public Checkpoint? FinishCheckpoint;
    public Gate? StartGate;
    public Gate? FinishGate;
    public List<Unit> Units = new();

    /// <summary>No monster of the stage is alive (true for a stage without monsters).</summary>
    public bool AllEnemiesDead
    {
        get
        {
            foreach (var unit in Units)
                if (unit.Exists() && unit.Owner.Team == Team.Monsters && unit.IsAlive) return false;
            return true;
        }
    }

    // made once, with the stage: a later stage activates in the middle of a run, and a new delegate per unit is garbage
    readonly Action onWakeUp, onFinish, onUnitDead;
    string? beatenLine;

    public RaidStage()
    {
        onWakeUp = OnWakeUpTrigger;
        onFinish = OnFinishTrigger;
        onUnitDead = OnUnitDead;
    }

    protected override void Awake()
    {
        beatenLine = $"Stage {Name}: every monster beaten";
        // The zone listens only while its stage is active.
        if (WakeUpZone != null) WakeUpZone.Enabled = false;
        StartSpawn ??= GetComponentInChildren<SpawnZone>();
    }

    /// <summary>What the editor does when the stage is edited.</summary>
    protected virtual void OnValidate()
    {
        if (WakeUpZone != null) WakeUpZone.Enabled = false;
        StartSpawn ??= GetComponentInChildren<SpawnZone>();
    }

    public void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        StartGate?.Open();
        if (WakeUpZone != null)
        {
            WakeUpZone.Enabled = true;
            WakeUpZone.OnWakeUp += onWakeUp;
        }
        if (FinishCheckpoint != null) FinishCheckpoint.OnPlayerEnter += onFinish;
        foreach (var unit in Units)
            if (unit != null) unit.OnDead += onUnitDead;
        OnActivated();
        SignalBus.StageStart.Raise(this);
        OnStageActive?.Invoke();
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        FinishGate?.Close();
        if (WakeUpZone != null) WakeUpZone.OnWakeUp -= onWakeUp;
        if (FinishCheckpoint != null) FinishCheckpoint.OnPlayerEnter -= onFinish;
        foreach (var unit in Units)
        {
            if (unit == null) continue;
            unit.OnDead -= onUnitDead;
            if (unit.Owner.Team != Team.Player && unit.IsAlive) unit.Death();
        }
        OnDeactivated();
        SignalBus.StageFinish.Raise(this);
        OnStageDeactive?.Invoke();
    }

    /// <summary>Skips a stage an attempt starts after: its units are put away and its finish gate ends closed.</summary>
    public void PassImmidietly()
    {
        foreach (var unit in Units)
            if (unit.Exists()) unit.SceneObject.SetActive(false);
        if (FinishGate != null)
        {
            FinishGate.Open();
            FinishGate.Close();
        }
    }

    void OnWakeUpTrigger()
    {
        if (!IsActive || IsAwake) return;
        foreach (var unit in Units)
            if (unit.Exists()) unit.Respawn();
        IsAwake = true;
        OnWokeUp();
        SignalBus.StageAwake.Raise(this);
        OnStageWakeUp?.Invoke();
    }

    void OnFinishTrigger()
    {
        if (!IsActive || !IsAwake || !AllEnemiesDead || IsFinish) return;
        IsFinish = true;
        StageCompleteRequest?.Invoke();
    }

    protected virtual void OnUnitDead()
    {
        if (!IsActive || !AllEnemiesDead) return;
        Log.Info(beatenLine ?? $"Stage {Name}: every monster beaten");
        OnEnemiesDead();
        OnStageKillAll?.Invoke();
        SignalBus.StageKillAll.Raise(this);
        FinishGate?.Open();
        if (FinishCheckpoint != null) return;
        StageCompleteRequest?.Invoke();
        IsFinish = true;
    }

    protected virtual void OnActivated() { }
    protected virtual void OnWokeUp() { }
    protected virtual void OnEnemiesDead() { }
    protected virtual void OnDeactivated() { }
}

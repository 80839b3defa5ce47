/*
 * Links the level flow to the rest of the game without direct references: the state classes raise
 * signals and store values here, and the UI, labels and other states listen or read. One round of
 * play raises Lobby, LevelLoad, LevelStart, Level and LevelFinish in that order; a lost level goes
 * round again from Lobby, a won one rejoins at LevelLoad. Build creates the members, first from
 * the static constructor and again through StaticReset, so code should reach them through this
 * class instead of keeping its own reference.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Game-wide signals and values. They live for the whole run and carry state across level loads;
/// nothing here ever clears a listener. A new engine host starts from fresh members.
/// </summary>
public static class SignalBus
{
    /// <summary>
    /// Runs before the first access to a member from outside, so the null! initialisers below are
    /// replaced before a caller can read them.
    /// </summary>
    static SignalBus()
    {
        Build();
        StaticReset.Register(Build);
    }

    public static GameValue<bool> PlayerInfiniteAmmo { get; private set; } = null!;
    public static GameValue<bool> AllowPlayerInput { get; private set; } = null!;
    /// <summary>
    /// The argument is the continuation: LevelFinishState passes its LoadNext, and the flow stays
    /// in that state until a listener invokes it.
    /// </summary>
    public static GameSignal<Action> FinishInterAdsRequest { get; private set; } = null!;
    /// <summary>
    /// LevelFinishState adds 1 after a win and writes 0 after a loss: three wins from 0 give 3, and
    /// a loss then gives 0.
    /// </summary>
    public static GameValue<int> BossLevelIndex { get; private set; } = null!;
    public static GameValue<Level?> CurrentLevel { get; private set; } = null!;
    /// <summary>
    /// Must hold the result before LevelFinishState is entered, and keep it until the continuation
    /// runs: the index change and the choice of next state each read it.
    /// </summary>
    public static GameValue<bool> LevelSucceed { get; private set; } = null!;
    public static GameSignal Lobby { get; private set; } = null!;
    public static GameSignal LevelLoad { get; private set; } = null!;
    public static GameSignal LevelStart { get; private set; } = null!;
    public static GameSignal Level { get; private set; } = null!;
    public static GameSignal LevelFinish { get; private set; } = null!;
    public static GameValue<RaidScene?> RaidScene { get; private set; } = null!;
    public static GameValue<RaidSceneLogic?> RaidSceneLogic { get; private set; } = null!;
    public static GameValue<int> CurrentStageIndex { get; private set; } = null!;
    public static GameValue<RaidStage?> CurrentStage { get; private set; } = null!;
    public static GameSignal<RaidStage> StageStart { get; private set; } = null!;
    public static GameSignal<RaidStage> StageAwake { get; private set; } = null!;
    public static GameSignal<RaidStage> StageKillAll { get; private set; } = null!;
    public static GameSignal<RaidStage> StageFinish { get; private set; } = null!;
    public static GameValue<UnitPlayer?> Player { get; private set; } = null!;
    public static GameValue<UnitBoss?> CurrentBoss { get; private set; } = null!;
    public static GameValue<int> BossHealthCurrent { get; private set; } = null!;
    public static GameValue<int> BossHealthMax { get; private set; } = null!;
    public static GameSignal BossRespawned { get; private set; } = null!;
    public static GameSignal BossDead { get; private set; } = null!;
    public static GameValue<int> PlayerHealthCurrent { get; private set; } = null!;
    public static GameValue<int> PlayerHealthMax { get; private set; } = null!;
    public static GameSignal PlayerDead { get; private set; } = null!;
    public static GameSignal<int> PlayerDamage { get; private set; } = null!;
    public static GameSignal LevelSceneStart { get; private set; } = null!;
    public static GameSignal LevelSceneFinish { get; private set; } = null!;
    public static GameValue<Transform?> DefaultSpawnParent { get; private set; } = null!;
    /// <summary>
    /// Means "start" in LevelStartState and "go on" in LevelFinishState; each listens only between
    /// its OnEnter and OnExit, so one request is not taken for both.
    /// </summary>
    public static GameSignal PlayerReadyRequest { get; private set; } = null!;
    public static GameValue<int> BossBeatedCount { get; private set; } = null!;
    public static GameValue<int> BossBeatedRecord { get; private set; } = null!;
    public static GameValue<int> PlayerAmmoCount { get; private set; } = null!;

    // Declaration order, initial values as the catalogue fixes them.
    static void Build()
    {
        // New objects are assigned, not old ones reset, so listeners added before a rebuild stay
        // on the discarded objects and must be added again. A member added above needs its line
        // here too, or it stays null.
        PlayerInfiniteAmmo = new GameValue<bool>(false);
        AllowPlayerInput = new GameValue<bool>(true);
        FinishInterAdsRequest = new GameSignal<Action>();
        BossLevelIndex = new GameValue<int>(0);
        CurrentLevel = new GameValue<Level?>(null);
        // Starts true, so a level that ends without anyone writing false here counts as won.
        LevelSucceed = new GameValue<bool>(true);
        Lobby = new GameSignal();
        LevelLoad = new GameSignal();
        LevelStart = new GameSignal();
        Level = new GameSignal();
        LevelFinish = new GameSignal();
        RaidScene = new GameValue<RaidScene?>(null);
        RaidSceneLogic = new GameValue<RaidSceneLogic?>(null);
        CurrentStageIndex = new GameValue<int>(0);
        CurrentStage = new GameValue<RaidStage?>(null);
        StageStart = new GameSignal<RaidStage>();
        StageAwake = new GameSignal<RaidStage>();
        StageKillAll = new GameSignal<RaidStage>();
        StageFinish = new GameSignal<RaidStage>();
        Player = new GameValue<UnitPlayer?>(null);
        CurrentBoss = new GameValue<UnitBoss?>(null);
        BossHealthCurrent = new GameValue<int>(0);
        BossHealthMax = new GameValue<int>(0);
        BossRespawned = new GameSignal();
        BossDead = new GameSignal();
        PlayerHealthCurrent = new GameValue<int>(0);
        PlayerHealthMax = new GameValue<int>(0);
        PlayerDead = new GameSignal();
        PlayerDamage = new GameSignal<int>();
        LevelSceneStart = new GameSignal();
        LevelSceneFinish = new GameSignal();
        DefaultSpawnParent = new GameValue<Transform?>(null);
        PlayerReadyRequest = new GameSignal();
        BossBeatedCount = new GameValue<int>(0);
        BossBeatedRecord = new GameValue<int>(0);
        PlayerAmmoCount = new GameValue<int>(0);
    }
}

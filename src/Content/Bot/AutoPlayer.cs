using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Rendering;
using Engine.UI;

namespace Content.Bot;

/// <summary>
/// A player made of code. Every frame it looks at what is on the screen (the buttons of the shown frame, the units,
/// the stage, danger markers, the crosshair) and moves one scripted finger: taps to start and continue, drags to run,
/// lets go to fire, drags the crosshair in a defence stand, circles in the arena and keeps moving out of harm's way.
/// With <see cref="UsePad"/> it plays with a game pad instead: the left stick runs, the right trigger fires and the
/// right stick aims in a defence stand, and the d-pad and the south button press the buttons of the frames.
/// It never calls the game's rules itself: everything goes through the pointer or the pad.
/// </summary>
public sealed partial class AutoPlayer : Behaviour
{
    /// <summary>Pixels of drag from the press point while running; far past the joystick's threshold.</summary>
    public float RunDrag = 140f;
    /// <summary>Enemies nearer than this make the bot stand and fire on a road.</summary>
    public float FightRange = 17f;
    /// <summary>Seconds between two taps on buttons, so one tap is not taken for two.</summary>
    public float TapInterval = 0.4f;
    /// <summary>In the arena: seconds of running, then of standing to fire, when nothing threatens.</summary>
    public float ArenaRunSeconds = 0.8f, ArenaStandSeconds = 4f;
    /// <summary>Standing longer than this while no enemy loses health sends the bot forward for a moment.</summary>
    public float StuckSeconds = 4f;
    /// <summary>Lets go once per stop and never runs a step to fire anew: the character must keep firing by itself.</summary>
    public bool ReleaseOncePerStop;

    /// <summary>What the bot is doing this frame, for the log and tests; <see cref="BotActivityText.Text"/> gives its word.</summary>
    public BotActivity Activity { get; private set; } = BotActivity.Wait;
    /// <summary>Number of taps on buttons so far.</summary>
    public int Taps { get; private set; }
    /// <summary>Frames in which the bot kept running because a danger marker was on its side.</summary>
    public int DodgeFrames { get; private set; }
    /// <summary>Times the bot turned round on a road to go back for an enemy left behind.</summary>
    public int TurnBacks { get; private set; }

    /// <summary>Plays with the scripted pad (plugged in when attached) instead of the finger.</summary>
    public bool UsePad { get; private set; }
    /// <summary>Stick lean per pixel the crosshair must still travel, in a defence stand with the pad.</summary>
    public float PadAimGain = 1f / 120f;

    ScriptedInput finger = null!;
    bool down, dragging, aimPress;
    bool tapPending;
    float lastTapTime = -10f;
    Vector2 pressPoint, pointer;
    int arenaDirection = 1;
    float arenaPhaseStart;
    bool arenaRunning = true;
    float standSince = -1f, lastEnemyHealthChange;
    int lastEnemyHealth = -1;
    float unstickUntil = -1f;
    // room for every shell of a boss's volley
    readonly List<Vector3> bombMarks = new(32);
    float blockedCheckTime;
    Vector3 blockedCheckPos;
    bool blockedCheckRunning;
    int dodgeAngular;
    // what the bot looks for each frame, kept between frames instead of searched for across the scene every time
    readonly SceneScanner scan = new();
    static EngineHost Host => EngineHost.Current!;

    /// <summary>Whole-scene searches the bot has made (it searches again only when objects come or go).</summary>
    public int SceneSearches => scan.Searches;

    /// <summary>Puts a bot on the host, on an object that survives level loads. Returns the bot.</summary>
    public static AutoPlayer Attach(EngineHost host, bool usePad = false)
    {
        var obj = new SceneObject("Auto player");
        var bot = obj.AddComponent<AutoPlayer>();
        bot.finger = host.ScriptedInput;
        bot.UsePad = usePad;
        if (usePad) host.ScriptedInput.PadConnect(true);
        host.Scenes.MarkPersistent(obj);
        // a bot put on a level already loaded finds it as a load would have
        bot.PrepareScan();
        return bot;
    }

    Action<Scene>? onLoaded;

    protected override void Awake()
    {
        finger ??= EngineHost.Current!.ScriptedInput;
        onLoaded = _ => PrepareScan();
        EngineHost.Current!.Scenes.SceneLoaded += onLoaded;
    }

    protected override void OnDestroy() => EngineHost.Current?.Scenes.SceneLoaded -= onLoaded;

    // each level's fights find the bot's lists made: what it looks for is searched as the level loads
    void PrepareScan()
    {
        var host = Host;
        scan.PrepareChildren<Button, Text>(host);
        scan.Prepare<UINextButton>(host);
        scan.Prepare<UIPlayerAim>(host);
        scan.PrepareChildren<VoidZone, MeshRenderer>(host);
        scan.Prepare<LaserBeam>(host);
        scan.PrepareChildren<BombMarker, MeshRenderer>(host);
    }

    // After every update and animation of the frame: the bot sees this frame's picture and its finger acts on the next.
    protected override void LateUpdate()
    {
        if (tapPending)
        {
            Release();
            tapPending = false;
            Activity = BotActivity.Tap;
            return;
        }
        if (TryTapButton()) return;

        var player = SignalBus.Player.Value;
        var stage = SignalBus.CurrentStage.Value;
        if (!player.Exists() || !player!.IsAlive || !stage.Exists() || !stage!.IsActive)
        {
            Release();
            Activity = BotActivity.Wait;
            return;
        }
        switch (stage)
        {
            case DefenceRaidStage defence: PlayDefence(player, defence); break;
            case ArenaRaidStage arena: PlayArena(player, arena); break;
            case RoadRaidStage road: PlayRoad(player, road, road.IsRightLooking); break;
            default: Release(); Activity = BotActivity.Wait; break;
        }
    }
}

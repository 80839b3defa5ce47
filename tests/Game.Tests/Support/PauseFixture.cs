using Content;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Korvath.UI;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The start scene with its menus and joystick over a small level: a falling crate, a behaviour that counts its
/// updates in game time, and a camera. Optionally on a data folder, for what is kept between runs.
/// </summary>
sealed class MenuGame : IDisposable
{
    public readonly EngineHost Host;
    public readonly List<string> Stick = new();
    public RigidBody? Crate;
    public GameClock? Clock;
    public Engine.Rendering.Camera? Camera;
    public VirtualJoystick Joystick = null!;

    public MenuGame(string? dataDir = null, int width = 1080, int height = 1920, bool captureLog = false, bool cheats = false)
    {
        Host = EngineHost.CreateHeadless(new EngineOptions { DataDir = dataDir, ScreenWidth = width, ScreenHeight = height, CaptureLog = captureLog });
        Content.UI.GameFrames.CheatsEnabled = cheats;
        var bundle = new LevelBundle();
        bundle.Levels.Add(new Level { ScenePath = "Scenes/MenuTest.scene" });
        Host.Scenes.Register("MenuTest", _ =>
        {
            var root = new SceneObject("level");
            root.AddComponent<RaidScene>();
            root.AddComponent<RaidSceneLogic>();
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector3(0f, 50f, 0f);
            crate.AddComponent<BoxCollider>();
            Crate = crate.AddComponent<RigidBody>();
            Clock = new SceneObject("clock").AddComponent<GameClock>();
            Camera = new SceneObject("camera").AddComponent<Engine.Rendering.Camera>();
        });
        GameBoot.RegisterStartScene(Host, bundle);
        Host.Scenes.LoadSceneNow(GameBoot.StartScene);
        // the start scene's own joystick when it has one
        Joystick = Host.FindObjectsOfType<VirtualJoystick>().FirstOrDefault()!;
        if (Joystick == null)
        {
            var stickObj = new SceneObject("joystick");
            Joystick = stickObj.AddComponent<VirtualJoystick>();
            Host.Scenes.MarkPersistent(stickObj);
        }
        Joystick.OnDown += () => Stick.Add("down");
        Joystick.OnStartDrag += () => Stick.Add("start");
        Joystick.OnDrag += () => Stick.Add("drag");
        Joystick.OnUp += () => Stick.Add("up");
        Joystick.OnFinishDrag += () => Stick.Add("finish");
    }

    public AppStateMachine Machine => Host.FindObjectsOfType<AppStateMachine>().Single();
    public GameMenu Menu => Host.FindObjectsOfType<GameMenu>().Single();
    public PlayerSettings Settings => Host.FindObjectsOfType<PlayerSettings>().Single();
    public UIPauseFrame PauseFrame => Menu.PauseFrame!;
    public UISettingsFrame SettingsFrame => Menu.SettingsFrame!;

    /// <summary>Runs to the level-start screen.</summary>
    public MenuGame ToLevelStart()
    {
        Host.Until("the level-start screen", () => Machine.CurrentState is LevelStartState, 5f);
        Assert.IsType<LevelStartState>(Machine.CurrentState);
        return this;
    }

    /// <summary>Runs into the level, as the start screen's button does.</summary>
    public MenuGame ToLevel()
    {
        ToLevelStart();
        SignalBus.PlayerReadyRequest.Raise();
        Host.Frame();
        Assert.IsType<LevelState>(Machine.CurrentState);
        return this;
    }

    public void Tap(Key key, int framesAfter = 1)
    {
        Host.ScriptedInput.TapKey(key);
        Host.RunFrames(framesAfter);
    }

    /// <summary>Presses and releases the finger on the middle of a control, as a click.</summary>
    public void Click(Component control)
    {
        var at = ((RectTransform)control.Transform).ScreenRect.Center;
        Host.ScriptedInput.PointerDown(at);
        Host.Frame();
        Host.ScriptedInput.PointerUp(at);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts updates and fixed steps and the game time it has seen.</summary>
sealed class GameClock : Behaviour
{
    public int Updates, FixedSteps;
    public float SeenGameTime;
    public int RoutineTicks;

    protected override void Start() => StartRoutine(Tick());

    protected override void Update() { Updates++; SeenGameTime += Time.DeltaTime; }

    protected override void FixedUpdate() => FixedSteps++;

    System.Collections.IEnumerator Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            RoutineTicks++;
        }
    }
}

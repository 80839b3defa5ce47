using Content.Audio;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.States;
using DorivIriver.Tindra;
using Engine.Audio;
using Publisher;

namespace Content;

/// <summary>Everything the game registers on a host before its first frame: scenes and templates.</summary>
public static class GameBoot
{
    /// <summary>The scene the application starts in.</summary>
    public const string StartScene = "Start";

    /// <summary>The content data folder beside the binary.</summary>
    public static string DataDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    public static string LevelListPath => Path.Combine(DataDirectory, "levels.json");

    /// <summary>
    /// Registers the game's scenes and templates on the host. Throws <see cref="ContentFileException"/> for a bad
    /// content file. Other registrations (showcase scenes and the like) may be added by their own calls.
    /// </summary>
    public static void Register(EngineHost host) => Register(host, null);

    /// <summary>
    /// The same, with the level list and level files read from <paramref name="levelsDir"/> (its levels.json and
    /// levels/*.json) instead of the game's own data folder; every level its list names must have its file there.
    /// </summary>
    public static void Register(EngineHost host, string? levelsDir)
    {
        string listPath = levelsDir != null ? Path.Combine(levelsDir, "levels.json") : LevelListPath;
        var bundle = LevelListLoader.Load(listPath);
        host.Templates.Add(PooledSourceTemplate);
        UI.GameFrames.Register(host);
        RegisterStartScene(host, bundle);
        RegisterUnitTemplates(host);
        Showcase.ShowcaseScene.Register(host);
        Showcase.EmptyScene.Register(host);
        SoundCheckScene.Register(host);
        Characters.CharacterShowcase.Register(host);
        Boss.BossShowcase.Register(host);
        Accessibility.ZonePaletteScene.Register(host);
        // the levels, checked against the templates registered above; the list may name nothing else
        var levels = Levels.LevelScenes.Register(host, levelsDir != null ? Path.Combine(levelsDir, "levels") : null);
        // a level's fights find their shots and sparks waiting
        host.Scenes.SceneLoaded += scene =>
        {
            // blinks, shakes and fades take a waiting tween (a busy fight has some hundred alive at once)
            host.GetModule<Engine.Tweening.TweenManager>().Reserve(TweensReserved);
            // a shake asks after the player's settings and a sound after the audio player: one look over the new
            // scene now, so a fight's first asking does not grow the runtime's table of type checks
            PlayerSettings.Prepare();
            GameAudioPlayer.Prepare();
            SoundCue.Prepare();
            if (Levels.LevelScenes.Find(scene.Name) != null) Combat.FightReserve.Fill(host);
            // the first monster to wake starts a timer; then every list has room for all that the level holds asleep
            host.GetModule<DorivIriver.Core.FrameTimers>();
            host.MakeRoomForAll();
        };
        LevelListLoader.CheckLevelsExist(bundle, levels.Select(l => l.Name).ToArray(), listPath,
            levelsDir != null ? Path.Combine(levelsDir, "levels") : "data/levels");
    }

    /// <summary>Tweens of each kind waiting in the pool once a scene has loaded.</summary>
    public const int TweensReserved = 128;

    /// <summary>The templates a level file may name, and what they build: no scenes, no level files read.</summary>
    public static void RegisterUnitTemplates(EngineHost host)
    {
        Combat.CombatContent.Register(host);
        Player.PlayerTemplate.Register(host);
        Boss.BossContent.Register(host);
        Abilities.AbilityContent.Register(host);
        Pickups.PickupContent.Register(host);
    }

    /// <summary>Template of every pooled sound source.</summary>
    public static readonly Template<PooledAudio> PooledSourceTemplate = new("audio/pooled-source", () =>
    {
        var obj = new SceneObject("Pooled audio");
        var source = obj.AddComponent<AudioSource>();
        // the camera hangs 7 to 12 units behind the player: what happens at the player is heard in full
        source.MinDistance = PositionedMinDistance;
        source.MaxDistance = PositionedMaxDistance;
        source.Rolloff = AudioRolloff.Logarithmic;
        var pooled = obj.AddComponent<PooledAudio>();
        pooled.Source = source;
        return pooled;
    });

    /// <summary>Distance from the camera within which a positioned sound is heard at full volume.</summary>
    public const float PositionedMinDistance = 12f;
    /// <summary>Distance from the camera beyond which a positioned sound is not heard.</summary>
    public const float PositionedMaxDistance = 160f;

    /// <summary>
    /// Starts the publisher services for this run and hands them to the game. Headless, interstitials close
    /// themselves after the configured time; in the window they are shown by <paramref name="housePresenter"/>
    /// (none: no interstitials). <paramref name="adsAllowed"/> false turns interstitials off for the run. Call once
    /// after the host is created and before <see cref="Boot"/>.
    /// </summary>
    public static IPublisherSdk CreateServices(EngineHost host, string? dataDir, bool windowed,
        IInterstitialPresenter? housePresenter = null, bool adsAllowed = true)
    {
        var sdk = new PublisherSdk(dataDir, () => host.TimeState.UnscaledTime, null, adsAllowed);
        if (windowed) sdk.Presenter = housePresenter;
        else sdk.Presenter = new TimedInterstitialPresenter(ServiceTimer.For(host).Schedule, sdk.Config.HeadlessAdSeconds);
        if (sdk.Presenter == null) host.Log.Write(LogLevel.Info, "No advertisement presenter: the game goes on without interstitials.");
        PublisherServices.Sdk = sdk;
        // read as the services start, not in a level's first second when the publisher comes ready
        sdk.GetGameConfig<NexoGameConfig>();
        return sdk;
    }

    /// <summary>
    /// The start scene: the state machine with its six states, the level manager and the level loader, the save
    /// loader, the publisher-service components and the audio player with every sound.
    /// </summary>
    public static void RegisterStartScene(EngineHost host, LevelBundle bundle)
    {
        host.Scenes.Register(StartScene, _ => BuildStartScene(bundle));
    }

    static void BuildStartScene(LevelBundle bundle)
    {
        var app = new SceneObject("Application");
        var machine = app.AddComponent<AppStateMachine>();
        machine.runOnStart = true;
        // Loading first: it is the state the machine enters when it runs.
        machine.stateControllers.Add(AddState<LoadingState>(app));
        machine.stateControllers.Add(AddState<LobbyState>(app));
        machine.stateControllers.Add(AddState<LevelLoadState>(app));
        machine.stateControllers.Add(AddState<LevelStartState>(app));
        machine.stateControllers.Add(AddState<LevelState>(app));
        machine.stateControllers.Add(AddState<LevelFinishState>(app));

        var levels = new SceneObject(nameof(LevelManager));
        levels.AddComponent<LevelManager>().LevelBundle = bundle;
        new SceneObject(nameof(LevelLoader)).AddComponent<LevelLoader>();

        // After the level manager: loading the save restores its level.
        new SceneObject(nameof(GameSaveLoader)).AddComponent<GameSaveLoader>();
        new SceneObject(nameof(GameAdsManager)).AddComponent<GameAdsManager>();
        new SceneObject(nameof(NexoEventManager)).AddComponent<NexoEventManager>();
        new SceneObject(nameof(BossBeatCounter)).AddComponent<BossBeatCounter>();
        BuildAudio();
        BuildPlayerAndInterface(EngineHost.Current!, UI.GameFrames.CheatsEnabled, machine, bundle);
        Menus.MenuScreens.Build(machine);
    }

    /// <summary>
    /// The player's camera and joystick and the game's interface (the level flow's frames, the in-level HUD, the
    /// joystick's picture, with <paramref name="cheats"/> the cheat menu), in the scene being built.
    /// </summary>
    static void BuildPlayerAndInterface(EngineHost host, bool cheats, AppStateMachine? machine, LevelBundle? bundle)
    {
        // the game's interface draws the joystick, under the in-level frame only
        var player = Player.PlayerStartScene.Build(joystickView: false);
        UI.GameFrames.BuildGameUI(host, player.Joystick, cheats, machine, bundle);
    }

    /// <summary>
    /// A level loaded by itself (a designer's start at a stage) has no start scene to lend it the player's camera,
    /// joystick and HUD: builds them into the level as the start scene builds them, so the level looks as a player
    /// sees it. No cheat menu (it drives the start scene's states) and no menus. Any other scene, or a level that
    /// already has a camera, is left as it is.
    /// </summary>
    public static void LendStartPieces(EngineHost host)
    {
        if (Engine.Rendering.Camera.Main != null || SignalBus.RaidScene.Value == null) return;
        BuildPlayerAndInterface(host, cheats: false, machine: null, bundle: null);
    }

    static void BuildAudio()
    {
        var obj = new SceneObject(nameof(GameAudioPlayer));
        var player = obj.AddComponent<GameAudioPlayer>();
        player.sourcePrefab = PooledSourceTemplate;
        player.Audios = GameSounds.CreateAssets(new AudioMixerGroup(GameSounds.SoundMixerName), new AudioMixerGroup(GameSounds.MusicMixerName));
        obj.AddComponent<GameMusic>();
    }

    static T AddState<T>(SceneObject parent) where T : AppStateController, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<T>();
    }

    /// <summary>A short line naming where the game stands, for the window's status line.</summary>
    public static string DescribeState(EngineHost host)
    {
        var machines = host.FindObjectsOfType<AppStateMachine>();
        string state = machines.Length > 0 && machines[0].CurrentState != null ? machines[0].CurrentState!.GetType().Name : "Starting";
        var managers = host.FindObjectsOfType<LevelManager>();
        if (managers.Length == 0) return state;
        var level = SignalBus.CurrentLevel.Value;
        string scene = level != null ? " " + level.SceneName : "";
        return $"{state} - level {managers[0].CurrentLevelViewIndex + 1}{scene}";
    }

    /// <summary>Registers everything and loads the start scene at once.</summary>
    public static void Boot(EngineHost host, string? levelsDir = null)
    {
        Register(host, levelsDir);
        host.Scenes.LoadSceneNow(StartScene);
    }
}

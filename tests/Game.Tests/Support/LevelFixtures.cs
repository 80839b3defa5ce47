using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Splines;

namespace Game.Tests;

/// <summary>A trigger relay the tests report contacts to by hand.</summary>
public sealed class TriggerProbe : TriggerInformer
{
    public void Enter(Collider c) => OnTriggerEnter(c);
    public void Stay(Collider c) => OnTriggerStay(c);
}

/// <summary>Builders for units, stages and zones made in code.</summary>
public static class LevelFixtures
{
    /// <summary>A trigger sphere: the tests report its contacts by hand, so its shape does not matter.</summary>
    public static Collider AddCollider(SceneObject obj)
    {
        var collider = obj.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        return collider;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>A dormant object: it wakes when <see cref="SceneObject.SetActive"/>(true) is called.</summary>
    public static SceneObject Dormant(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A monster with health and a bullet receiver on a collider child.</summary>
    public static UnitMonster Monster(string name = "monster", int maxHealth = 100, SceneObject? parent = null)
    {
        var root = Dormant(name);
        if (parent != null) root.Transform.SetParent(parent.Transform, false);
        var unit = root.AddComponent<UnitMonster>();
        unit.Owner.Team = Team.Monsters;
        root.AddComponent<UnitHealth>().MaxHealth = maxHealth;
        var body = Child(root, "body");
        AddCollider(body);
        body.AddComponent<UnitBulletTrigger>();
        root.SetActive(true);
        return unit;
    }

    /// <summary>The player with its record, health, movement and zone markers; its collider is on a child.</summary>
    public static UnitPlayer Player(int maxHealth = 1000)
    {
        var root = Dormant("player");
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        root.AddComponent<UnitPlayerDataHolder>().settings = new UnitPlayerSettings { Data = { MaxHealth = maxHealth } };
        root.AddComponent<UnitPlayerHealth>();
        root.AddComponent<UnitPlayerMovement>();
        root.AddComponent<UnitMeleeTrigger>();
        var body = Child(root, "body");
        AddCollider(body);
        body.AddComponent<UnitPlayerWakeUpTrigger>();
        body.AddComponent<UnitBulletTrigger>();
        root.SetActive(true);
        return unit;
    }

    public static Collider BodyCollider(Unit unit) => unit.SceneObject.GetComponentsInChildren<Collider>(true).First();

    /// <summary>A straight road spline from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static RoadMoveZone Road(Vector3 from, Vector3 to, SceneObject? parent = null)
    {
        var obj = new SceneObject("road");
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var spline = obj.AddComponent<BezierSpline>();
        spline.SetPointsThrough(new[] { from, to });
        var zone = obj.AddComponent<RoadMoveZone>();
        zone.Path = spline;
        return zone;
    }

    public sealed class StageParts
    {
        public required RaidStage Stage;
        public required TriggerProbe WakeTrigger;
        public TriggerProbe? CheckpointTrigger;
        public required List<UnitMonster> Monsters;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// A stage with monsters, a wake-up zone, a start spawn, start and finish gates and, if asked, a finish checkpoint.
    /// Every event of the stage and its gates is recorded in <see cref="StageParts.Events"/>.
    /// </summary>
    public static StageParts Stage<T>(int monsters, bool checkpoint = false, Vector3 start = default, MoveZone? zone = null,
        string name = "stage", SceneObject? parent = null) where T : RaidStage, new()
    {
        var root = Dormant(name);
        if (parent != null) root.Transform.SetParent(parent.Transform, false);
        var stage = root.AddComponent<T>();
        var spawn = Child(root, "start").AddComponent<PointSpawnZone>();
        spawn.Transform.Position = start;

        var wakeObj = Child(root, "wake");
        var wakeTrigger = wakeObj.AddComponent<TriggerProbe>();
        var wake = wakeObj.AddComponent<WakeUpZone>();
        wake.Trigger = wakeTrigger;
        stage.WakeUpZone = wake;

        TriggerProbe? cpTrigger = null;
        if (checkpoint)
        {
            var cpObj = Child(root, "checkpoint");
            cpTrigger = cpObj.AddComponent<TriggerProbe>();
            var cp = cpObj.AddComponent<Checkpoint>();
            cp.Trigger = cpTrigger;
            stage.FinishCheckpoint = cp;
        }
        stage.StartGate = Child(root, "start gate").AddComponent<Gate>();
        stage.FinishGate = Child(root, "finish gate").AddComponent<Gate>();
        stage.MoveZone = zone ?? Child(root, "ring").AddComponent<ArenaMoveZone>();

        var list = new List<UnitMonster>();
        for (int i = 0; i < monsters; i++)
        {
            var m = Monster($"{name} monster {i}", 30, root);
            list.Add(m);
            stage.Units.Add(m);
        }
        var parts = new StageParts { Stage = stage, WakeTrigger = wakeTrigger, CheckpointTrigger = cpTrigger, Monsters = list };
        stage.OnStageActive += () => parts.Events.Add("active");
        stage.OnStageWakeUp += () => parts.Events.Add("wake");
        stage.OnStageKillAll += () => parts.Events.Add("kill all");
        stage.OnStageDeactive += () => parts.Events.Add("deactive");
        stage.StartGate.OnOpened.Add(() => parts.Events.Add("start gate opened"));
        stage.FinishGate.OnOpened.Add(() => parts.Events.Add("finish gate opened"));
        stage.FinishGate.OnClosed += () => parts.Events.Add("finish gate closed");
        root.SetActive(true);
        return parts;
    }

    /// <summary>Records the stage signals of the bus, with the stage's name.</summary>
    public static List<string> RecordStageSignals()
    {
        var log = new List<string>();
        SignalBus.StageStart.AddListener(s => log.Add("StageStart " + s.Name));
        SignalBus.StageAwake.AddListener(s => log.Add("StageAwake " + s.Name));
        SignalBus.StageKillAll.AddListener(s => log.Add("StageKillAll " + s.Name));
        SignalBus.StageFinish.AddListener(s => log.Add("StageFinish " + s.Name));
        return log;
    }

    public static void Kill(Unit unit) => unit.GetObserver<UnitHealth>()!.SetHealth(0);
}

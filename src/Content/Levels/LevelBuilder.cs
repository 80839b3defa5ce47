using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Splines;

namespace Content.Levels;

/// <summary>
/// Builds a level scene from its checked file: sky and sun, ground, roads with their low side walls, platforms,
/// arenas, gates, trigger zones, the stages with their move zones, start points and units, the player, and the
/// navigation mesh over every floor.
/// </summary>
public static partial class LevelBuilder
{
    public const float ZoneHeight = 4f;
    /// <summary>Floors sit a little above the ground plane so they never flicker against it.</summary>
    const float FloorLift = 0.03f;
    const float WallThickness = 0.35f;
    /// <summary>A defence platform is a low deck; its stretch of road is drawn on top of it.</summary>
    const float DeckHeight = 0.1f;

    // The palette: sandy road, stone walls, amber gates; the ring the player runs on is marked pale.
    static readonly Color GroundColour = Color.FromHex(0x6FA257);
    static readonly Color RoadColour = Color.FromHex(0xD9C49A);
    static readonly Color WallColour = Color.FromHex(0x8C8578);
    static readonly Color GateColour = Color.FromHex(0xFFB020);
    static readonly Color PostColour = Color.FromHex(0x5A544C);
    static readonly Color PlatformColour = Color.FromHex(0xB8A888);
    static readonly Color ArenaColour = Color.FromHex(0xC9B48A);
    static readonly Color RingColour = Color.FromHex(0xF3E9D2);
    static readonly Color RimColour = Color.FromHex(0x7A7062);

    sealed class Palette
    {
        public readonly Material Ground = new(GroundColour, "Ground");
        public readonly Material Road = new(RoadColour, "Road");
        public readonly Material Wall = new(WallColour, "Road wall");
        public readonly Material Gate = new(GateColour, "Gate");
        public readonly Material Post = new(PostColour, "Gate post");
        public readonly Material Platform = new(PlatformColour, "Platform");
        public readonly Material Arena = new(ArenaColour, "Arena floor");
        public readonly Material Ring = new(RingColour, "Arena ring");
        public readonly Material Rim = new(RimColour, "Arena rim");
        public readonly Mesh UnitBox = Meshes.Box(1f);
    }

    /// <summary>What a build made, for tests and tools.</summary>
    public sealed class Result
    {
        public required RaidScene RaidScene;
        public required RaidStagesPlayer Stages;
        public required UnitPlayer Player;
        public required NavMesh NavMesh;
    }

    /// <summary>Builds the level into the scene being built. Throws <see cref="ContentFileException"/> for a template that is missing or builds no unit.</summary>
    public static Result Build(LevelFile level, LevelLayout layout, EngineHost host)
    {
        CheckTemplates(level, host.Templates);
        var palette = new Palette();
        Sky();

        var root = new SceneObject(level.Name);
        var raidScene = root.AddComponent<RaidScene>();
        root.AddComponent<RaidSceneLogic>();
        var spawned = Child(root.Transform, "Spawned");
        raidScene.SpawnParent = spawned.Transform;

        var environment = Child(root.Transform, "Environment");
        Ground(environment.Transform, layout, palette);
        var splines = new List<BezierSpline>();
        foreach (var path in layout.Paths) splines.Add(BuildPath(environment.Transform, path, layout, palette));

        var sequencerObj = Child(root.Transform, "Stages");
        var sequencer = sequencerObj.AddComponent<RaidStagesPlayer>();
        raidScene.RaidStages = sequencer;

        var zones = new MoveZone?[level.Stages.Count];
        foreach (var sl in layout.Stages)
        {
            var stage = BuildStage(level.Path, sequencerObj.Transform, sl, layout, splines, zones, palette, host.Templates);
            sequencer.Stages.Add(stage);
        }

        // The player stands at the first stage's start; the driver moves it to the stage the attempt starts at.
        var first = sequencer.Stages[0].StartSpawn!;
        var at = first.GetSpawnPoint(out var facing);
        var makePlayer = LevelTemplates.FindUnit(host.Templates, level.PlayerTemplate);
        var built = makePlayer!(at, facing, null);
        if (built is not UnitPlayer player)
        {
            EngineObject.DestroyImmediate(built.SceneObject);
            throw new ContentFileException(level.Path, "player", $"a template that builds the player's unit, not \"{level.PlayerTemplate}\"");
        }
        var pivot = Child(player.Transform, "Camera look pivot");
        pivot.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        raidScene.CameraLookPivot = pivot.Transform;

        var mesh = BuildNavMesh(level, layout);
        host.GetModule<NavigationSystem>().Add(mesh);
        // the ring the player runs round an arena lies on the level's floor, as its roads do
        foreach (var stage in sequencer.Stages)
            if (stage.MoveZone is ArenaMoveZone ring)
            {
                float fallback = ring.Transform.Position.Y;
                ring.Ground = p => mesh.ProjectToSurface(p + new Vector3(0f, 1f, 0f), 4f, NavMesh.AllAreas, out var hit) ? hit.Position.Y : fallback;
            }
        return new Result { RaidScene = raidScene, Stages = sequencer, Player = player, NavMesh = mesh };
    }

    /// <summary>Every template the level names is registered and builds a unit; the player's builds the player.</summary>
    public static void CheckTemplates(LevelFile level, TemplateRegistry templates)
    {
        LevelFileReader.CheckTemplates(level, templates);
        LevelTemplates.FindUnit(templates, level.PlayerTemplate, out var playerType);
        // A template registered by the base class may still build the player: that is found when it is built.
        if (playerType == null || !(typeof(UnitPlayer).IsAssignableFrom(playerType) || playerType == typeof(Unit)))
            throw new ContentFileException(level.Path, "player", $"a template that builds the player's unit, not \"{level.PlayerTemplate}\"");
        foreach (var stage in level.Stages)
            foreach (var u in stage.Units)
                if (LevelTemplates.FindUnit(templates, u.Template) == null)
                    throw new ContentFileException(level.Path, u.Field + ".template", $"a template that builds a unit, not \"{u.Template}\"");
        // A boss's tuning needs a boss to tune.
        foreach (var stage in level.Stages)
            if (stage.Boss is { } tuning && !stage.Units.Any(u => LevelTemplates.FindUnit(templates, u.Template, out var t) != null && typeof(UnitBoss).IsAssignableFrom(t)))
                throw new ContentFileException(level.Path, tuning.Field, $"a boss among the stage's units to tune (none of {stage.Field}.units builds one)");
    }

    static void Sky() => SceneLook.SkyAndSun(70f, 200f, sunPitch: 55f, sunYaw: -30f);

    static SceneObject Child(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    static SceneObject Shape(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = Child(parent, name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>().Set(mesh, material);
        return obj;
    }
}

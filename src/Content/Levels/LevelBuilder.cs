using Content.Pickups;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;

namespace Content.Levels;

/// <summary>
/// Builds a level scene from its checked file: sky and sun, ground, roads with their low side walls, platforms,
/// arenas, gates, trigger zones, the stages with their move zones, start points and units, the player, and the
/// navigation mesh over every floor.
/// </summary>
public static class LevelBuilder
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

    static void Ground(Transform parent, LevelLayout layout, Palette palette)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var sl in layout.Stages)
            foreach (var poly in sl.Floor)
                foreach (var p in poly) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        float size = MathF.Max(max.X - min.X, max.Z - min.Z) + 300f;
        var ground = Child(parent, "Ground");
        ground.Transform.Position = new Vector3(centre.X, min.Y, centre.Z);
        ground.AddComponent<GroundCollider>().PlaneSize = new Vector2(size, size);
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(size, size, 8), palette.Ground);
    }

    static BezierSpline BuildPath(Transform parent, LevelLayout.Path path, LevelLayout layout, Palette palette)
    {
        var obj = Child(parent, $"Path {path.Index + 1}");
        obj.AddComponent<RaidPath>();
        var spline = obj.AddComponent<BezierSpline>();
        spline.SetControlPoints(path.ControlPoints);
        foreach (var s in path.Sections)
        {
            float lift = s.Stage.Kind == StageKind.Defence ? DeckHeight + FloorLift : FloorLift;
            var lifted = s.Centre.Select(p => p + new Vector3(0f, lift, 0f)).ToArray();
            Shape(obj.Transform, $"Road ({s.Stage.Name})", Meshes.Ribbon(lifted, s.Road.Width), palette.Road, Vector3.Zero);
            // A defence stage's stretch runs over its platform, which has no walls.
            if (s.Stage.Kind == StageKind.Defence || s.Road.BorderHeight <= 0f) continue;
            Walls(obj.Transform, s.Left, s.Road.BorderHeight, palette, -1f);
            Walls(obj.Transform, s.Right, s.Road.BorderHeight, palette, 1f);
        }
        return spline;
    }

    /// <summary>A low wall along an edge, just outside the road: one scaled box per piece of the edge.</summary>
    static void Walls(Transform parent, Vector3[] edge, float height, Palette palette, float outward)
    {
        var walls = Child(parent, outward < 0 ? "Left wall" : "Right wall");
        for (int i = 0; i + 1 < edge.Length; i++)
        {
            var a = edge[i]; var b = edge[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            var side = LevelLayout.Side(d) * (outward * WallThickness * 0.5f);
            var piece = Shape(walls.Transform, "Wall", palette.UnitBox, palette.Wall, (a + b) * 0.5f + side + new Vector3(0f, height * 0.5f, 0f));
            piece.Transform.Rotation = Quat.LookRotation(new Vector3(d.X, 0f, d.Z));
            // a little longer than the piece, so bends show no gaps
            piece.Transform.LocalScale = new Vector3(WallThickness, height, len + WallThickness);
        }
    }

    static RaidStage BuildStage(string levelPath, Transform parent, LevelLayout.StageLayout sl, LevelLayout layout, List<BezierSpline> splines,
        MoveZone?[] zones, Palette palette, TemplateRegistry templates)
    {
        var file = sl.Stage;
        var obj = Child(parent, file.Name);
        RaidStage stage = file.Kind switch
        {
            StageKind.Road => obj.AddComponent<RoadRaidStage>(),
            StageKind.Defence => obj.AddComponent<DefenceRaidStage>(),
            _ => obj.AddComponent<ArenaRaidStage>(),
        };
        if (stage is RoadRaidStage road) road.IsRightLooking = file.IsRightLooking;
        if (stage is DefenceRaidStage defence) defence.IsRightLooking = file.IsRightLooking;

        var section = sl.Section;
        BezierSpline? spline = section != null ? splines[section.Path.Index] : null;

        // Move zone.
        var zoneObj = Child(obj.Transform, "Move zone");
        if (file.Kind == StageKind.Arena)
        {
            var a = file.Arena!;
            zoneObj.Transform.Position = a.Center;
            var arena = zoneObj.AddComponent<ArenaMoveZone>();
            arena.MinRaduis = a.MinRadius;
            arena.MaxRadius = a.MaxRadius;
            if (section != null)
            {
                var approach = Child(obj.Transform, "Approach").AddComponent<RoadMoveZone>();
                SetRoadZone(approach, spline!, section);
                arena.IncomingZone = approach;
            }
            else if (sl.Incoming != null) arena.IncomingZone = zones[sl.Incoming.Stage.Index];
            stage.MoveZone = arena;
            ArenaFloor(obj.Transform, a, palette);
        }
        else
        {
            var zone = zoneObj.AddComponent<RoadMoveZone>();
            SetRoadZone(zone, spline!, section!);
            stage.MoveZone = zone;
            if (file.Platform is { } platform)
            {
                var slab = Shape(obj.Transform, "Platform", palette.UnitBox, palette.Platform, platform.Center + new Vector3(0f, DeckHeight - 0.15f, 0f));
                slab.Transform.Rotation = Quat.Euler(new Vector3(0f, platform.Yaw, 0f));
                slab.Transform.LocalScale = new Vector3(platform.Size.X, 0.3f, platform.Size.Y);
            }
        }
        zones[file.Index] = stage.MoveZone;

        // Start point.
        var start = Child(obj.Transform, "Start").AddComponent<PointSpawnZone>();
        var (startPos, startRot) = StartPlace(sl, section);
        start.Transform.Position = startPos;
        start.Transform.Rotation = startRot;
        stage.StartSpawn = start;

        // Wake-up zone and checkpoint.
        var wake = Zone(obj.Transform, "Wake-up zone", file.WakeUp, section);
        var wakeUp = wake.SceneObject.AddComponent<WakeUpZone>();
        wakeUp.Trigger = wake;
        stage.WakeUpZone = wakeUp;
        if (file.Checkpoint != null)
        {
            var cpTrigger = Zone(obj.Transform, "Checkpoint", file.Checkpoint, section);
            var cp = cpTrigger.SceneObject.AddComponent<Checkpoint>();
            cp.Trigger = cpTrigger;
            stage.FinishCheckpoint = cp;
        }

        // Gates.
        if (file.StartGate != null)
        {
            var gate = BuildGate(obj.Transform, "Start gate", section!, file.StartGate.At, palette);
            // It closes behind the player, once the player is well past it.
            var place = section!.DistanceAt(file.StartGate.At) + 3f;
            gate.CloseTrigger = BoxZone(gate.Transform, "Close zone", section.Path.Curve.PointAt(place), section.Path.Curve.TangentAt(place),
                new Vector3(section.Road.Width + 1f, ZoneHeight, 2f));
            stage.StartGate = gate;
        }
        if (file.FinishGate != null)
        {
            stage.FinishGate = BuildGate(obj.Transform, "Finish gate", section!, file.FinishGate.At, palette);
            if (file.Kind == StageKind.Road)
            {
                var border = obj.AddComponent<RoadGateBorderHandler>();
                border.RaidStage = stage;
                border.BorderSize = file.FinishGate.Border;
            }
        }

        // Units.
        foreach (var u in file.Units)
        {
            var make = LevelTemplates.FindUnit(templates, u.Template)!;
            var unit = make(u.Position, Quat.Euler(new Vector3(0f, u.Yaw, 0f)), obj.Transform);
            if (u.HealthScale != 1f && unit.SceneObject.GetComponent<UnitHealth>() is { } health)
            {
                health.MaxHealth = Math.Max(1, (int)MathF.Round(health.MaxHealth * u.HealthScale));
                if (unit.IsCreated) health.SetMaxHealth();
            }
            stage.Units.Add(unit);
        }
        if (file.Boss is { } tuning) TuneBoss(stage, levelPath, tuning);

        // Pickups and parkour zones: along the stage's road, or where the file puts them.
        foreach (var p in file.Pickups)
        {
            var (at, yaw) = p.Position is { } pos ? (pos, p.Yaw) : RoadPlace(section!, p.At!.Value, p.Offset, p.Yaw);
            PickupPlacement.Place(obj.Transform, new PickupEntry(p.Template, at, yaw), templates);
        }
        foreach (var z in file.Parkour)
        {
            var (at, yaw) = z.Position is { } pos ? (pos, z.Yaw) : RoadPlace(section!, z.At!.Value, 0f, 0f);
            float width = section?.Road.Width ?? file.Road?.Width ?? 0f;
            PickupPlacement.Place(obj.Transform, new ParkourEntry(z.Trick.ToString(), at, yaw, width));
        }
        return stage;
    }

    /// <summary>The point at <paramref name="at"/> along the section, <paramref name="offset"/> to the right, and the road's heading there plus <paramref name="turn"/>.</summary>
    static (Vector3, float) RoadPlace(LevelLayout.Section section, float at, float offset, float turn)
    {
        float d = section.DistanceAt(at);
        var tangent = Flat(section.Path.Curve.TangentAt(d));
        var point = section.Path.Curve.PointAt(d) + LevelLayout.Side(tangent) * offset;
        float heading = MathF.Atan2(tangent.X, tangent.Z) * (180f / MathF.PI);
        return (point, heading + turn);
    }

    /// <summary>The level's tuning of its bosses: part health scaled, attack order and pause set.</summary>
    static void TuneBoss(RaidStage stage, string levelPath, BossTuning tuning)
    {
        foreach (var boss in stage.Units.OfType<UnitBoss>())
        {
            foreach (var part in boss.SceneObject.GetComponentsInChildren<FireableBossPart>(true))
            {
                part.MaxHealth = Math.Max(1, (int)MathF.Round(part.MaxHealth * tuning.HealthScale));
                part.CurrentHealth.Value = part.MaxHealth;
            }
            var attacker = boss.SceneObject.GetComponent<UnitPhaseAttacker>();
            if (attacker == null) continue; // a boss with no attacks has no order to set
            if (tuning.MaxAttackDelay is float delay)
            {
                attacker.MaxAttackDelay = delay;
                attacker.MinAttackDelay = Math.Min(attacker.MinAttackDelay, delay);
            }
            if (tuning.Phases is { } order)
            {
                var own = attacker.AttackPhases.Distinct().ToList();
                var byKind = new Dictionary<BossPhase, List<UnitAttackPhase>>
                {
                    [BossPhase.Laser] = own.Where(x => x is BossLaserPhase).ToList(),
                    [BossPhase.Artillery] = own.Where(x => x is BossBombardirPhase).ToList(),
                    [BossPhase.Zones] = own.Where(x => x is BossVoidZonePhase).ToList(),
                };
                var used = new Dictionary<BossPhase, int>();
                var phases = new List<UnitAttackPhase>();
                for (int i = 0; i < order.Count; i++)
                {
                    var kind = order[i];
                    var choices = byKind[kind];
                    if (choices.Count == 0)
                        throw new ContentFileException(levelPath, $"{tuning.Field}.phases[{i}]",
                            $"a phase the boss \"{boss.Name}\" has ({string.Join(", ", byKind.Where(k => k.Value.Count > 0).Select(k => "\"" + k.Key.ToString().ToLowerInvariant() + "\""))}), not \"{kind.ToString().ToLowerInvariant()}\"");
                    // Repeated kinds take the boss's sets of that kind in turn: star, then halves, then star again.
                    int n = used.GetValueOrDefault(kind);
                    used[kind] = n + 1;
                    phases.Add(choices[n % choices.Count]);
                }
                attacker.AttackPhases.Clear();
                attacker.AttackPhases.AddRange(phases);
            }
        }
    }

    static void SetRoadZone(RoadMoveZone zone, BezierSpline spline, LevelLayout.Section section)
    {
        zone.Path = spline;
        var sections = section.Path.Sections;
        // The stretch's own part of the path; the gate border handler widens it when a finish gate opens.
        zone.ProgressBorderMin = section == sections[0] ? 0f : spline.GetTAtDistance(section.StartDistance);
        zone.ProgressBorderMax = section == sections[^1] ? 1f : spline.GetTAtDistance(section.EndDistance);
    }

    /// <summary>Where a stage's attempt starts, and facing which way.</summary>
    public static (Vector3, Quaternion) StartPlace(LevelLayout.StageLayout sl, LevelLayout.Section? section)
    {
        var file = sl.Stage;
        if (file.Start is { Position: { } p } s) return (p, Quat.Euler(new Vector3(0f, s.Yaw, 0f)));
        if (section != null)
        {
            // A little way in, so the player never starts on the joint it could step back over.
            float at = file.Start?.At ?? 0f;
            float d = Math.Clamp(section.DistanceAt(at), section.StartDistance + 0.5f, section.EndDistance - 0.5f);
            return (section.Path.Curve.PointAt(d), Quat.LookRotation(Flat(section.Path.Curve.TangentAt(d))));
        }
        if (sl.Incoming != null)
        {
            // On the road leading in, a few steps before the rim.
            var inc = sl.Incoming;
            float d = Math.Max(inc.StartDistance, inc.EndDistance - 4f);
            return (inc.Path.Curve.PointAt(d), Quat.LookRotation(Flat(inc.Path.Curve.TangentAt(d))));
        }
        var a = file.Arena!;
        return (a.Center + new Vector3(a.MinRadius + (a.MaxRadius - a.MinRadius) * 0.5f, 0f, 0f), Quaternion.Identity);
    }

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    static TriggerInformer Zone(Transform parent, string name, ZoneFile zone, LevelLayout.Section? section)
    {
        if (zone.At is float at)
        {
            float d = section!.DistanceAt(at);
            return BoxZone(parent, name, section.Path.Curve.PointAt(d), section.Path.Curve.TangentAt(d),
                new Vector3(section.Road.Width + 1f, ZoneHeight, zone.Depth));
        }
        if (zone.Radius is float r)
        {
            var obj = Child(parent, name);
            obj.Transform.Position = zone.Center!.Value;
            var ball = obj.AddComponent<SphereCollider>();
            ball.Radius = r;
            ball.IsTrigger = true;
            return obj.AddComponent<TriggerInformer>();
        }
        var size = zone.Size!.Value;
        return BoxZone(parent, name, zone.Center!.Value - new Vector3(0f, size.Y * 0.5f, 0f), Vector3.UnitZ, size);
    }

    /// <summary>A trigger box standing on the ground at <paramref name="foot"/>, turned along <paramref name="along"/>.</summary>
    static TriggerInformer BoxZone(Transform parent, string name, Vector3 foot, Vector3 along, Vector3 size)
    {
        var obj = Child(parent, name);
        obj.Transform.Position = foot;
        obj.Transform.Rotation = Quat.LookRotation(Flat(along));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;
        return obj.AddComponent<TriggerInformer>();
    }

    static Gate BuildGate(Transform parent, string name, LevelLayout.Section section, float at, Palette palette)
    {
        float d = section.DistanceAt(at);
        var obj = Child(parent, name);
        obj.Transform.Position = section.Path.Curve.PointAt(d);
        obj.Transform.Rotation = Quat.LookRotation(Flat(section.Path.Curve.TangentAt(d)));
        var gate = obj.AddComponent<Gate>();
        float w = section.Road.Width;
        const float barHeight = 2.2f;
        foreach (float sx in new[] { -1f, 1f })
        {
            var post = Shape(obj.Transform, "Post", palette.UnitBox, palette.Post, Vector3.Zero);
            post.Transform.LocalPosition = new Vector3(sx * (w * 0.5f + 0.35f), 1.4f, 0f);
            post.Transform.LocalScale = new Vector3(0.5f, 2.8f, 0.6f);
        }
        var bar = Shape(obj.Transform, "Bar", palette.UnitBox, palette.Gate, Vector3.Zero);
        bar.Transform.LocalPosition = new Vector3(0f, barHeight * 0.5f, 0f);
        bar.Transform.LocalScale = new Vector3(w + 0.2f, barHeight, 0.3f);
        var motion = obj.AddComponent<GateMotion>();
        motion.Bar = bar.Transform;
        motion.ClosedPosition = bar.Transform.LocalPosition;
        motion.OpenPosition = bar.Transform.LocalPosition - new Vector3(0f, barHeight + 0.1f, 0f);
        return gate;
    }

    static void ArenaFloor(Transform parent, ArenaFile a, Palette palette)
    {
        var arena = Child(parent, "Arena");
        Shape(arena.Transform, "Floor", Meshes.Disc(a.MaxRadius, LevelLayout.ArenaSides * 2), palette.Arena, a.Center + new Vector3(0f, FloorLift, 0f));
        // The band the player runs on, between the two radii.
        float mid = (a.MinRadius + a.MaxRadius) * 0.5f;
        Shape(arena.Transform, "Running ring", Meshes.Ring(mid - 0.15f, mid + 0.15f, 64), palette.Ring, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
        Shape(arena.Transform, "Inner ring", Meshes.Ring(a.MinRadius - 0.2f, a.MinRadius, 64), palette.Rim, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
        Shape(arena.Transform, "Rim", Meshes.Ring(a.MaxRadius, a.MaxRadius + 0.6f, 64), palette.Rim, a.Center + new Vector3(0f, FloorLift * 2f, 0f));
    }

    /// <summary>The floors as convex polygons: road strips meet edge to edge; a portal joins a road to a platform or an arena rim.</summary>
    public static NavMesh BuildNavMesh(LevelFile level, LevelLayout layout)
    {
        var builder = new NavMeshBuilder();
        var firstPiece = new Dictionary<StageFile, int>();
        var lastPiece = new Dictionary<StageFile, int>();
        var arenaPiece = new Dictionary<StageFile, int>();
        foreach (var sl in layout.Stages)
        {
            var file = sl.Stage;
            if (file.Kind == StageKind.Arena) arenaPiece[file] = builder.AddPolygon(LevelLayout.ArenaPolygon(file.Arena!));
            if (file.Kind == StageKind.Defence)
            {
                int p = builder.AddPolygon(LevelLayout.PlatformCorners(file.Platform!));
                firstPiece[file] = lastPiece[file] = p;
            }
            else if (sl.Section is { } s)
            {
                for (int i = 0; i + 1 < s.Centre.Length; i++)
                {
                    int p = builder.AddPolygon(s.Left[i], s.Right[i], s.Right[i + 1], s.Left[i + 1]);
                    if (i == 0) firstPiece[file] = p;
                    lastPiece[file] = p;
                }
            }
        }
        foreach (var path in layout.Paths)
            for (int k = 0; k + 1 < path.Sections.Count; k++)
            {
                var a = path.Sections[k]; var b = path.Sections[k + 1];
                // Strips of one width share their joint edge and link by themselves.
                bool bothStrips = a.Stage.Kind != StageKind.Defence && b.Stage.Kind != StageKind.Defence;
                if (bothStrips && MathF.Abs(a.Road.Width - b.Road.Width) < 1e-4f) continue;
                var narrow = a.Road.Width <= b.Road.Width ? (a.Left[^1], a.Right[^1]) : (b.Left[0], b.Right[0]);
                builder.AddPortal(lastPiece[a.Stage], firstPiece[b.Stage], narrow.Item1, narrow.Item2);
            }
        foreach (var sl in layout.Stages)
            if (sl.Stage.Kind == StageKind.Arena && sl.Incoming is { } inc)
                builder.AddPortal(lastPiece[inc.Stage], arenaPiece[sl.Stage], inc.Left[^1], inc.Right[^1]);
        return builder.Build(level.Name);
    }
}

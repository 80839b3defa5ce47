using System.Globalization;
using System.Text.Json;
using Content.Pickups;
using DorivIriver.Korvath;

namespace Content.Levels;

/// <summary>
/// Reads and checks a level file. <see cref="Parse"/> stops with the first fault as a <see cref="ContentFileException"/>
/// naming the file, the field (a JSON path such as <c>stages[2].road.points</c>) and what was expected there;
/// <see cref="Check"/> gathers every fault it can find, each member checked on its own.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The largest coordinate a level may use: far beyond any level, near enough for float precision.</summary>
    public const float MaxCoordinate = 5000f;

    public static LevelFile Load(string path)
    {
        return Parse(ContentJson.ReadText(path, "a readable level file"), path);
    }

    /// <summary>Reads the text of a level file; <paramref name="file"/> names it in messages and gives the level its name.</summary>
    public static LevelFile Parse(string text, string file)
    {
        var faults = new LevelFaults();
        var level = Read(text, file, faults);
        if (faults.Count > 0) throw faults.All[0];
        return level!;
    }

    /// <summary>
    /// Reads a level file's text and gathers every fault: the members, the layout once the members are sound, and
    /// with <paramref name="templates"/> the templates it names. The level is null when any fault was found.
    /// </summary>
    public static (LevelFile? Level, IReadOnlyList<ContentFileException> Faults) Check(string text, string file, TemplateRegistry? templates)
    {
        var faults = new LevelFaults();
        var level = Read(text, file, faults);
        if (templates != null)
        {
            foreach (var (name, field) in faults.Templates) CheckTemplate(file, name, field, templates, faults);
            if (level != null && faults.Count == 0) faults.Guard(() => LevelBuilder.CheckTemplates(level, templates));
        }
        return (faults.Count == 0 ? level : null, faults.All);
    }

    static LevelFile? Read(string text, string file, LevelFaults faults)
    {
        System.Text.Json.JsonDocument doc;
        try { doc = ContentJson.Parse(text, file); }
        catch (ContentFileException e) { faults.Add(e); return null; }
        using (doc)
        {
            var root = new Node(file, "", doc.RootElement, faults);
            var level = ReadLevel(root, file);
            if (level == null || faults.Count > 0) return null;
            // The geometry is checked as a whole: stages apart, roads that can be walked, arenas reached; then the
            // rules that make it playable to the end, each fault of every rule.
            var layout = faults.Guard(() => LevelLayout.Compute(level), null);
            if (layout != null)
                foreach (var fault in LevelRules.Faults(level, layout)) faults.Add(fault);
            return faults.Count > 0 ? null : level;
        }
    }

    /// <summary>
    /// A level file reached through a link must stay inside the content folder: the game reads what it ships, not a
    /// file from elsewhere on the machine.
    /// </summary>
    public static void CheckInsideContent(string path, string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string real = RealPath(path);
        if (!real.StartsWith(root, StringComparison.Ordinal))
            throw new ContentFileException(path, "(file)", $"a level file inside the content folder '{root.TrimEnd(Path.DirectorySeparatorChar)}', not a link to '{real}'");
    }

    /// <summary>The path with every link along it followed.</summary>
    static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        for (int guard = 0; guard < 40; guard++)
        {
            // the deepest part that is a link, followed once, then looked at again
            string? part = full, rest = "";
            bool followed = false;
            while (part != null && Path.GetPathRoot(part) != part)
            {
                var info = new FileInfo(part);
                if (info.LinkTarget != null)
                {
                    string target = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(part)!);
                    full = rest.Length == 0 ? target : Path.Combine(target, rest);
                    followed = true;
                    break;
                }
                rest = rest.Length == 0 ? Path.GetFileName(part) : Path.Combine(Path.GetFileName(part), rest);
                part = Path.GetDirectoryName(part);
            }
            if (!followed) return full;
        }
        return full;
    }

    /// <summary>Every template the level names must be registered.</summary>
    public static void CheckTemplates(LevelFile level, TemplateRegistry templates)
    {
        var faults = new LevelFaults();
        CheckTemplates(level, templates, faults);
        if (faults.Count > 0) throw faults.All[0];
    }

    static void CheckTemplates(LevelFile level, TemplateRegistry templates, LevelFaults faults)
    {
        CheckTemplate(level.Path, level.PlayerTemplate, "player", templates, faults);
        foreach (var stage in level.Stages)
            foreach (var unit in stage.Units)
                CheckTemplate(level.Path, unit.Template, unit.Field + ".template", templates, faults);
    }

    static void CheckTemplate(string file, string name, string field, TemplateRegistry templates, LevelFaults faults)
    {
        if (templates.Contains(name)) return;
        var known = templates.Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        string list = known.Count == 0 ? "none are registered" : "registered: " + string.Join(", ", known);
        faults.Add(new ContentFileException(file, field, $"the name of a registered template, not \"{name}\" ({list})"));
    }

    static LevelFile? ReadLevel(Node root, string file)
    {
        if (!root.IsObject) { root.Report("an object with \"player\" and \"stages\""); return null; }
        root.AllowOnly(LevelFileMembers.Level);
        string? player = root.Guard(() => root.RequiredString("player", "the name of the player's template"), null);
        if (player != null) root.Faults.Templates.Add((player, "player"));
        var stagesNode = root.Guard<Node?>(() => root.RequiredArray("stages", "a list of stages in play order"), null);
        if (stagesNode is not { } list) return null;
        if (list.Length == 0) { list.Report("at least one stage"); return null; }
        var stages = new List<StageFile>();
        for (int i = 0; i < list.Length; i++)
        {
            var item = list.Item(i);
            if (item.Guard(() => ReadStage(item, i), null) is { } stage) stages.Add(stage);
        }
        if (player == null || stages.Count != list.Length) return null;
        return new LevelFile
        {
            Path = file,
            Name = System.IO.Path.GetFileNameWithoutExtension(file),
            PlayerTemplate = player,
            Stages = stages,
        };
    }

    static StageFile? ReadStage(Node n, int index)
    {
        n.ExpectObject("a stage object with a \"kind\"");
        int before = n.Faults.Count;
        string kindText = n.RequiredString("kind", "the stage kind: \"road\", \"defence\" or \"arena\"");
        StageKind kind = kindText switch
        {
            "road" => StageKind.Road,
            "defence" => StageKind.Defence,
            "arena" => StageKind.Arena,
            _ => throw n.Child("kind").Error($"the stage kind \"road\", \"defence\" or \"arena\", not \"{kindText}\""),
        };
        n.AllowOnly(kind switch { StageKind.Road => LevelFileMembers.RoadStage, StageKind.Defence => LevelFileMembers.DefenceStage, _ => LevelFileMembers.ArenaStage });

        RoadFile? road = n.Guard(() => kind == StageKind.Arena
            ? (n.Has("road") ? ReadRoad(n.Child("road")) : null)
            : ReadRoad(n.RequiredObject("road", "the stage's road: {\"points\": [[x, y, z], …], \"width\": w}")), null);
        ArenaFile? arena = kind == StageKind.Arena ? n.Guard(() => ReadArena(n.RequiredObject("arena", "the arena: {\"center\": [x, y, z], \"minRadius\": r, \"maxRadius\": R}")), null) : null;
        PlatformFile? platform = kind == StageKind.Defence ? n.Guard(() => ReadPlatform(n.RequiredObject("platform", "the defence platform: {\"center\": [x, y, z], \"size\": [width, depth]}")), null) : null;

        var units = ReadList(n, "units", "a list of units", ReadUnit);
        var stage = new StageFile
        {
            Index = index,
            Name = n.Guard(() => n.OptionalString("name", "the stage's name"), null) ?? $"Stage {index + 1} ({kindText})",
            Kind = kind,
            IsRightLooking = n.Guard(() => n.OptionalBool("isRightLooking"), null) ?? false,
            Road = road,
            Arena = arena,
            Platform = platform,
            Start = n.Has("start") ? n.Guard(() => ReadSpawn(n.Child("start")), null) : null,
            WakeUp = n.Guard(() => ReadZone(n.RequiredObject("wakeUp", "the wake-up zone: {\"at\": t} on the road, or {\"center\": …, \"size\": …} or {\"center\": …, \"radius\": r}")), null)
                ?? new ZoneFile { At = 0f },
            Checkpoint = n.Has("checkpoint") ? n.Guard(() => ReadZone(n.Child("checkpoint")), null) : null,
            StartGate = n.Has("startGate") ? n.Guard(() => ReadGate(n.Child("startGate")), null) : null,
            FinishGate = n.Has("finishGate") ? n.Guard(() => ReadGate(n.Child("finishGate")), null) : null,
            Units = units,
            Pickups = ReadList(n, "pickups", "a list of pickups: [{\"template\": \"pickups/ammo\", \"at\": t}, …]", ReadPickup),
            Parkour = ReadList(n, "parkour", "a list of parkour zones: [{\"trick\": \"jump\", \"at\": t}, …]", ReadParkour),
            Boss = n.Has("boss") ? n.Guard(() => ReadBoss(n.Child("boss")), null) : null,
        };
        // the order of things along the road means something only once each of them is sound
        if (n.Faults.Count > before) return null;
        CheckStageOrder(n, stage);
        return n.Faults.Count > before ? null : stage;
    }

    static UnitPlace ReadUnit(Node u)
    {
        u.ExpectObject("a unit: {\"template\": name, \"position\": [x, y, z]}");
        u.AllowOnly(LevelFileMembers.Unit);
        var template = u.Guard(() => u.RequiredString("template", "the name of the unit's template"), "");
        if (template.Length > 0) u.Faults.Templates.Add((template, u.Path + ".template"));
        var position = u.Guard(() => u.RequiredPoint("position"), default);
        var yaw = u.Guard(() => u.OptionalNumber("yaw", -360f, 360f), null) ?? 0f;
        var health = u.Guard(() => u.OptionalNumber("healthScale", 0.1f, 10f), null) ?? 1f;
        if (u.Has("healthScale") && template.StartsWith("bosses/", StringComparison.Ordinal))
            u.Child("healthScale").Report("no \"healthScale\" on a boss: the stage's \"boss\" tunes it");
        return new UnitPlace { Template = template, Position = position, Yaw = yaw, HealthScale = health, Field = u.Path };
    }

    static IReadOnlyList<T> ReadList<T>(Node stage, string name, string expected, Func<Node, T> read)
    {
        if (stage.Guard(() => stage.OptionalArray(name, expected), null) is not { } list) return Array.Empty<T>();
        var items = new List<T>();
        for (int i = 0; i < list.Length; i++)
        {
            var item = list.Item(i);
            // one bad entry is reported, and the rest are still read
            try { items.Add(read(item)); }
            catch (ContentFileException e) { item.Faults.Add(e); }
        }
        return items;
    }

    static PickupPlace ReadPickup(Node n)
    {
        n.ExpectObject("a pickup: {\"template\": name, \"at\": t} or {\"template\": name, \"position\": [x, y, z]}");
        n.AllowOnly(LevelFileMembers.Pickup);
        string template = n.RequiredString("template", "the name of a pickup: " + string.Join(", ", PickupPlacement.PickupNames));
        if (PickupPlacement.FindPickup(template) == null)
            throw n.Child("template").Error($"one of the pickups {string.Join(", ", PickupPlacement.PickupNames)}, not \"{template}\"");
        var (at, position) = ReadPlace(n);
        if (position != null && n.Has("offset")) throw n.Child("offset").Error("no \"offset\" on a pickup placed by \"position\" (it shifts one placed by \"at\")");
        return new PickupPlace
        {
            Template = template,
            At = at,
            Position = position,
            Offset = n.OptionalNumber("offset", -20f, 20f) ?? 0f,
            Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f,
            Field = n.Path,
        };
    }

    static ParkourPlace ReadParkour(Node n)
    {
        n.ExpectObject("a parkour zone: {\"trick\": \"jump\", \"at\": t} or {\"trick\": …, \"position\": [x, y, z], \"yaw\": degrees}");
        n.AllowOnly(LevelFileMembers.Parkour);
        const string tricks = "\"jump\", \"barrier\" or \"slide\"";
        string text = n.RequiredString("trick", "the trick: " + tricks);
        if (!PickupPlacement.TryParseTrick(text, out var trick)) throw n.Child("trick").Error($"the trick {tricks}, not \"{text}\"");
        var (at, position) = ReadPlace(n);
        if (at != null && n.Has("yaw")) throw n.Child("yaw").Error("no \"yaw\" on a zone placed by \"at\" (it is turned along the road)");
        return new ParkourPlace { Trick = trick, At = at, Position = position, Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f, Field = n.Path };
    }

    static (float? at, Vector3? position) ReadPlace(Node n)
    {
        float? at = n.OptionalNumber("at", 0f, 1f);
        Vector3? position = n.Has("position") ? n.RequiredPoint("position") : null;
        if ((at == null) == (position == null)) throw n.Error("either \"at\" (a place along the road) or \"position\", not both or neither");
        return (at, position);
    }

    static BossTuning ReadBoss(Node n)
    {
        n.ExpectObject("the boss's tuning: {\"healthScale\": s, \"phases\": [\"laser\", …], \"maxAttackDelay\": seconds}");
        n.AllowOnly(LevelFileMembers.Boss);
        List<BossPhase>? phases = null;
        if (n.OptionalArray("phases", "a list of phases: \"laser\", \"artillery\" or \"zones\"") is { } list)
        {
            if (list.Length == 0) throw list.Error("at least one phase");
            phases = new List<BossPhase>();
            for (int i = 0; i < list.Length; i++)
            {
                var item = list.Item(i);
                string? text = item.Element.ValueKind == JsonValueKind.String ? item.Element.GetString() : null;
                phases.Add(text switch
                {
                    "laser" => BossPhase.Laser,
                    "artillery" => BossPhase.Artillery,
                    "zones" => BossPhase.Zones,
                    _ => throw item.Error($"the phase \"laser\", \"artillery\" or \"zones\"{(text == null ? "" : $", not \"{text}\"")}"),
                });
            }
        }
        return new BossTuning
        {
            HealthScale = n.OptionalNumber("healthScale", 0.1f, 10f) ?? 1f,
            Phases = phases,
            MaxAttackDelay = n.OptionalNumber("maxAttackDelay", 0.5f, 10f),
            Field = n.Path,
        };
    }

    /// <summary>What can be told from one stage alone: things placed by At need a road, and come in a sensible order.</summary>
    static void CheckStageOrder(Node n, StageFile s)
    {
        if (s.Road == null)
        {
            void NeedsRoad(string field, bool usesAt)
            {
                if (usesAt) throw n.Child(field).Child("at").Error("a place given by \"center\" (and \"size\" or \"radius\"): an arena without a \"road\" has no road to place it on");
            }
            NeedsRoad("wakeUp", s.WakeUp.At != null);
            if (s.Checkpoint != null) NeedsRoad("checkpoint", s.Checkpoint.At != null);
            if (s.Start != null) NeedsRoad("start", s.Start.At != null);
            if (s.StartGate != null) throw n.Child("startGate").Error("no gate on an arena without a \"road\" leading in");
            for (int i = 0; i < s.Pickups.Count; i++)
                if (s.Pickups[i].At != null) throw n.Child("pickups").Item(i).Child("at").Error("a pickup placed by \"position\": an arena without a \"road\" has no road to place it on");
            for (int i = 0; i < s.Parkour.Count; i++)
                if (s.Parkour[i].At != null) throw n.Child("parkour").Item(i).Child("at").Error("a parkour zone placed by \"position\": an arena without a \"road\" has no road to place it on");
            if (s.FinishGate != null) throw n.Child("finishGate").Error("no gate on an arena without a \"road\" leading in");
        }
        else
        {
            // A pickup off the road could never be reached.
            float half = s.Road.Width * 0.5f - 0.5f;
            for (int i = 0; i < s.Pickups.Count; i++)
                if (MathF.Abs(s.Pickups[i].Offset) > half)
                    throw n.Child("pickups").Item(i).Child("offset").Error($"an offset within the road, from {Num(-half)} to {Num(half)}");
        }
        if (s.FinishGate != null)
        {
            // Without a checkpoint the stage ends as the gate opens, and ending closes it again: the gate never lets anyone through.
            if (s.Checkpoint == null)
                throw n.Child("finishGate").Error("a \"checkpoint\" past the finish gate as well (without one the stage ends, and the gate closes, the moment it opens)");
            if (s.Checkpoint.At is float cp && cp <= s.FinishGate.At)
                throw n.Child("checkpoint").Child("at").Error($"a place past the finish gate (more than {Num(s.FinishGate.At)})");
            if (s.WakeUp.At is float w && w >= s.FinishGate.At)
                throw n.Child("wakeUp").Child("at").Error($"a place before the finish gate (less than {Num(s.FinishGate.At)})");
        }
        if (s.StartGate != null && s.FinishGate != null && s.StartGate.At >= s.FinishGate.At)
            throw n.Child("startGate").Child("at").Error($"a place before the finish gate (less than {Num(s.FinishGate.At)})");
    }

    static RoadFile ReadRoad(Node n)
    {
        n.ExpectObject("a road: {\"points\": [[x, y, z], …], \"width\": w}");
        n.AllowOnly(LevelFileMembers.Road);
        var pts = n.RequiredArray("points", "a list of the points the road runs through");
        if (pts.Length < 2) throw pts.Error($"at least two points for the road to run through (got {pts.Length})");
        var points = new List<Vector3>();
        for (int i = 0; i < pts.Length; i++)
        {
            var p = ReadPoint(pts.Item(i));
            if (i > 0 && Vector3.Distance(points[^1], p) < 0.5f)
                throw pts.Item(i).Error($"a point at least 0.5 from the one before ({Pt(points[^1])})");
            points.Add(p);
        }
        return new RoadFile
        {
            Points = points,
            Width = n.RequiredNumber("width", 2f, 40f),
            BorderHeight = n.OptionalNumber("borderHeight", 0f, 5f) ?? 0.8f,
        };
    }

    static ArenaFile ReadArena(Node n)
    {
        n.AllowOnly(LevelFileMembers.Arena);
        var centre = n.RequiredPoint("center");
        float min = n.RequiredNumber("minRadius", 1f, 100f);
        float max = n.RequiredNumber("maxRadius", 2f, 150f);
        if (max < min + 1f) throw n.Child("maxRadius").Error($"a radius at least 1 more than minRadius ({Num(min)})");
        return new ArenaFile { Center = centre, MinRadius = min, MaxRadius = max };
    }

    static PlatformFile ReadPlatform(Node n)
    {
        n.AllowOnly(LevelFileMembers.Platform);
        var centre = n.RequiredPoint("center");
        var size = n.RequiredArray("size", "[width, depth]");
        if (size.Length != 2) throw size.Error($"[width, depth]: two numbers (got {size.Length})");
        return new PlatformFile
        {
            Center = centre,
            Size = new Vector2(size.Item(0).Number(2f, 200f), size.Item(1).Number(2f, 200f)),
            Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f,
        };
    }

    static SpawnFile ReadSpawn(Node n)
    {
        n.ExpectObject("a place: {\"at\": t} on the road, or {\"position\": [x, y, z], \"yaw\": degrees}");
        n.AllowOnly(LevelFileMembers.Start);
        float? at = n.OptionalNumber("at", 0f, 1f);
        Vector3? position = n.Has("position") ? n.RequiredPoint("position") : null;
        if ((at == null) == (position == null)) throw n.Error("either \"at\" (a place along the road) or \"position\", not both or neither");
        return new SpawnFile { At = at, Position = position, Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f };
    }

    static ZoneFile ReadZone(Node n)
    {
        n.ExpectObject("a zone: {\"at\": t} on the road, or {\"center\": …, \"size\": […]} or {\"center\": …, \"radius\": r}");
        n.AllowOnly(LevelFileMembers.Zone);
        float? at = n.OptionalNumber("at", 0f, 1f);
        Vector3? centre = n.Has("center") ? n.RequiredPoint("center") : null;
        if ((at == null) == (centre == null)) throw n.Error("either \"at\" (a place along the road) or \"center\", not both or neither");
        if (at != null)
        {
            foreach (var f in new[] { "size", "radius" })
                if (n.Has(f)) throw n.Child(f).Error("no \"size\" or \"radius\" on a zone placed by \"at\" (it spans the road; \"depth\" sets its length)");
            return new ZoneFile { At = at, Depth = n.OptionalNumber("depth", 0.5f, 50f) ?? 3f };
        }
        if (n.Has("depth")) throw n.Child("depth").Error("no \"depth\" on a zone placed by \"center\" (give \"size\")");
        Vector3? size = null;
        float? radius = n.OptionalNumber("radius", 0.5f, 200f);
        if (n.Has("size"))
        {
            var s = n.RequiredArray("size", "[x, y, z]");
            if (s.Length != 3) throw s.Error($"[x, y, z]: three numbers (got {s.Length})");
            size = new Vector3(s.Item(0).Number(0.5f, 400f), s.Item(1).Number(0.5f, 400f), s.Item(2).Number(0.5f, 400f));
        }
        if ((size == null) == (radius == null)) throw n.Error("either \"size\" (a box) or \"radius\" (a ball) with \"center\"");
        return new ZoneFile { Center = centre, Size = size, Radius = radius };
    }

    static GateFile ReadGate(Node n)
    {
        n.ExpectObject("a gate: {\"at\": t} along the stage's road");
        n.AllowOnly(LevelFileMembers.Gate);
        return new GateFile { At = n.RequiredNumber("at", 0f, 1f), Border = n.OptionalNumber("border", 0f, 50f) ?? 5f };
    }

    static Vector3 ReadPoint(Node n)
    {
        if (n.Element.ValueKind != JsonValueKind.Array || n.Element.GetArrayLength() != 3)
            throw n.Error("a point [x, y, z] of three numbers");
        return new Vector3(n.Item(0).Number(-MaxCoordinate, MaxCoordinate), n.Item(1).Number(-MaxCoordinate, MaxCoordinate), n.Item(2).Number(-MaxCoordinate, MaxCoordinate));
    }

    internal static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    internal static string Pt(Vector3 p) => $"[{Num(p.X)}, {Num(p.Y)}, {Num(p.Z)}]";

    /// <summary>A JSON value with its path, for messages.</summary>
    readonly struct Node
    {
        readonly string file;
        public readonly string Path;
        public readonly JsonElement Element;
        public readonly LevelFaults Faults;

        public Node(string file, string path, JsonElement element, LevelFaults faults)
        {
            this.file = file;
            Path = path;
            Element = element;
            Faults = faults;
        }

        public bool IsObject => Element.ValueKind == JsonValueKind.Object;

        public void Report(string expected) => Faults.Add(Error(expected));

        public T Guard<T>(Func<T> read, T fallback) => Faults.Guard(read, fallback);

        public ContentFileException Error(string expected) => new(file, Path.Length == 0 ? "(root)" : Path, expected);

        public Node Child(string name) => new(file, Path.Length == 0 ? name : Path + "." + name,
            Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out var v) ? v : default, Faults);

        public Node Item(int i) => new(file, $"{Path}[{i}]", Element[i], Faults);

        public int Length => Element.GetArrayLength();

        public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

        public void ExpectObject(string expected)
        {
            if (Element.ValueKind != JsonValueKind.Object) throw Error(expected);
        }

        /// <summary>A misspelt field would otherwise be dropped without a word.</summary>
        public void AllowOnly(params string[] names)
        {
            ExpectObject("an object");
            foreach (var p in Element.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    Faults.Add(Child(p.Name).Error("one of the fields " + string.Join(", ", names.Select(x => "\"" + x + "\"")) + $", not \"{p.Name}\""));
        }

        public string RequiredString(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(c.Element.GetString())) throw c.Error(expected);
            return c.Element.GetString()!;
        }

        public string? OptionalString(string name, string expected) => Has(name) ? RequiredString(name, expected) : null;

        public bool? OptionalBool(string name)
        {
            if (!Has(name)) return null;
            var c = Child(name);
            return c.Element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw c.Error("true or false"),
            };
        }

        public Node RequiredArray(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.Array) throw c.Error(expected);
            return c;
        }

        public Node? OptionalArray(string name, string expected) => Has(name) ? RequiredArray(name, expected) : null;

        public Node RequiredObject(string name, string expected)
        {
            var c = Child(name);
            if (c.Element.ValueKind != JsonValueKind.Object) throw c.Error(expected);
            return c;
        }

        public float Number(float min, float max)
        {
            string range = $"a number from {Num(min)} to {Num(max)}";
            if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out double d)) throw Error(range);
            if (!(d >= min && d <= max)) throw Error($"{range}, not {d.ToString(CultureInfo.InvariantCulture)}");
            return (float)d;
        }

        public float RequiredNumber(string name, float min, float max) => Child(name).Number(min, max);

        public float? OptionalNumber(string name, float min, float max) => Has(name) ? Child(name).Number(min, max) : null;

        public Vector3 RequiredPoint(string name) => ReadPoint(Child(name));
    }
}

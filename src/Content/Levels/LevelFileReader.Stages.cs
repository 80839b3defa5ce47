/*
 * Builds the level from the root node and gathers faults along the way instead of stopping at the
 * first. ReadLevel walks the stages, and ReadStage reads each member under its own Guard, so one
 * bad member does not hide the next. Fallback values only keep the reading going: a stage whose
 * reading added faults is dropped, and a level short of a stage comes out null. CheckStageOrder
 * runs last, on members already found sound. Player and unit template names are collected on the
 * side for Check to look up.
 */
using System.Text.Json;
using Content.Pickups;

namespace Content.Levels;

public static partial class LevelFileReader
{
    static LevelFile? ReadLevel(Node root, string file)
    {
        // Reported, not thrown: Read calls this method outside any Guard or catch, so an exception
        // would escape Check. Past this line the root is an object, and AllowOnly cannot throw
        // over its kind.
        if (!root.IsObject) { root.Report("an object with \"player\" and \"stages\""); return null; }
        root.AllowOnly(LevelFileMembers.Level);
        string? player = root.Guard(() => root.RequiredString("player", "the name of the player's template"), null);
        // Check walks this list even when the level comes out null, so an unknown template is
        // reported along with the other faults.
        if (player != null) root.Faults.Templates.Add((player, "player"));
        // Node is a struct, so the type argument is spelt out to make null possible as the
        // fallback.
        var stagesNode = root.Guard<Node?>(() => root.RequiredArray("stages", "a list of stages in play order"), null);
        if (stagesNode is not { } list) return null;
        if (list.Length == 0) { list.Report("at least one stage"); return null; }
        var stages = new List<StageFile>();
        for (int i = 0; i < list.Length; i++)
        {
            var item = list.Item(i);
            if (item.Guard(() => ReadStage(item, i), null) is { } stage) stages.Add(stage);
        }
        // With three entries and one dropped, the count is 2 against 3 and the whole level is
        // null. Keeping the rest would break the match between a stage's Index and its place in
        // the list.
        if (player == null || stages.Count != list.Length) return null;
        return new LevelFile
        {
            Path = file,
            Name = System.IO.Path.GetFileNameWithoutExtension(file),
            PlayerTemplate = player,
            Stages = stages,
        };
    }

    /// <summary>
    /// Throws where nothing more can be read, as for a value that is no object or has no known
    /// kind; the members after that are read under Guard. The index counts from 0, and an unnamed
    /// first road stage becomes "Stage 1 (road)".
    /// </summary>
    static StageFile? ReadStage(Node n, int index)
    {
        n.ExpectObject("a stage object with a \"kind\"");
        // The fault list is shared with the stages before, so only its growth tells about this
        // one: if earlier stages left 2 faults, a count still at 2 means this stage added none.
        int before = n.Faults.Count;
        // Read before the other members, because the kind decides which names are allowed and
        // which ground is required.
        string kindText = n.RequiredString("kind", "the stage kind: \"road\", \"defence\" or \"arena\"");
        StageKind kind = kindText switch
        {
            "road" => StageKind.Road,
            "defence" => StageKind.Defence,
            "arena" => StageKind.Arena,
            _ => throw n.Child("kind").Error($"the stage kind \"road\", \"defence\" or \"arena\", not \"{kindText}\""),
        };
        n.AllowOnly(kind switch { StageKind.Road => LevelFileMembers.RoadStage, StageKind.Defence => LevelFileMembers.DefenceStage, _ => LevelFileMembers.ArenaStage });

        // An arena may leave its road out, which gives null and no fault; for the other two kinds
        // a missing road is a fault.
        RoadFile? road = n.Guard(() => kind == StageKind.Arena
            ? (n.Has("road") ? ReadRoad(n.Child("road")) : null)
            : ReadRoad(n.RequiredObject("road", "the stage's road: {\"points\": [[x, y, z], …], \"width\": w}")), null);
        // BuildFloors uses Arena and Platform by kind without a null test. A failed read leaves
        // null here but also a fault, so the stage is dropped before it gets that far.
        ArenaFile? arena = kind == StageKind.Arena ? n.Guard(() => ReadArena(n.RequiredObject("arena", "the arena: {\"center\": [x, y, z], \"minRadius\": r, \"maxRadius\": R}")), null) : null;
        PlatformFile? platform = kind == StageKind.Defence ? n.Guard(() => ReadPlatform(n.RequiredObject("platform", "the defence platform: {\"center\": [x, y, z], \"size\": [width, depth]}")), null) : null;

        var units = ReadList(n, "units", "a list of units", ReadUnit);
        // Has keeps an absent optional member from becoming a fault. The wake-up zone is required,
        // and the zone at 0 behind it only fills the property: the fault already recorded drops
        // the stage below.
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
        // Throws at the first thing out of order. The exception leaves this method and is taken by
        // the Guard in ReadLevel, so one read reports at most one such fault for a stage.
        CheckStageOrder(n, stage);
        return n.Faults.Count > before ? null : stage;
    }

    /// <summary>
    /// Guards each member, so a unit with a bad position and a bad yaw reports both. The readers
    /// for pickups and parkour zones stop at their first thrown fault instead.
    /// </summary>
    static UnitPlace ReadUnit(Node u)
    {
        u.ExpectObject("a unit: {\"template\": name, \"position\": [x, y, z]}");
        u.AllowOnly(LevelFileMembers.Unit);
        var template = u.Guard(() => u.RequiredString("template", "the name of the unit's template"), "");
        // The path goes along with the name, so an unregistered template is reported at its own
        // field, such as stages[0].units[2].template.
        if (template.Length > 0) u.Faults.Templates.Add((template, u.Path + ".template"));
        var position = u.Guard(() => u.RequiredPoint("position"), default);
        var yaw = u.Guard(() => u.OptionalNumber("yaw", -360f, 360f), null) ?? 0f;
        var health = u.Guard(() => u.OptionalNumber("healthScale", 0.1f, 10f), null) ?? 1f;
        // Asks whether the member is present, not whether the value differs from 1, since a
        // written 1 looks the same as the default.
        if (u.Has("healthScale") && template.StartsWith("bosses/", StringComparison.Ordinal))
            u.Child("healthScale").Report("no \"healthScale\" on a boss: the stage's \"boss\" tunes it");
        return new UnitPlace { Template = template, Position = position, Yaw = yaw, HealthScale = health, Field = u.Path };
    }

    /// <summary>
    /// The result is not null: a missing list gives an empty one without a fault, and a value that
    /// is no array gives an empty one with a fault.
    /// </summary>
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
        // A refused entry leaves no gap, so later items move down and no longer match their index
        // in the file. CheckStageOrder uses one index for both, which holds only because a stage
        // with faults does not reach it.
        return items;
    }

    static PickupPlace ReadPickup(Node n)
    {
        n.ExpectObject("a pickup: {\"template\": name, \"at\": t} or {\"template\": name, \"position\": [x, y, z]}");
        n.AllowOnly(LevelFileMembers.Pickup);
        string template = n.RequiredString("template", "the name of a pickup: " + string.Join(", ", PickupPlacement.PickupNames));
        // Pickup names are checked on the spot against PickupPlacement, so they are not added to
        // the template list as unit names are.
        if (PickupPlacement.FindPickup(template) == null)
            throw n.Child("template").Error($"one of the pickups {string.Join(", ", PickupPlacement.PickupNames)}, not \"{template}\"");
        var (at, position) = ReadPlace(n);
        // Tested for presence before the number is read, so even an offset of 0 is refused beside
        // a position.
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
        // The mirror of the pickup's offset rule: here it is the road placement that rules out the
        // extra member, as the road gives the direction.
        if (at != null && n.Has("yaw")) throw n.Child("yaw").Error("no \"yaw\" on a zone placed by \"at\" (it is turned along the road)");
        return new ParkourPlace { Trick = trick, At = at, Position = position, Yaw = n.OptionalNumber("yaw", -360f, 360f) ?? 0f, Field = n.Path };
    }

    /// <summary>
    /// Exactly one of the pair comes back non-null, and the callers' rules on offset and yaw build
    /// on that: {"at": 0.5} gives 0.5 and null.
    /// </summary>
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
        // Null phases mean the member was left out. An empty list is refused, so it cannot be
        // confused with that. File order and repeats are kept: "laser" twice gives two entries.
        if (n.OptionalArray("phases", "a list of phases: \"laser\", \"artillery\" or \"zones\"") is { } list)
        {
            if (list.Length == 0) throw list.Error("at least one phase");
            phases = new List<BossPhase>();
            for (int i = 0; i < list.Length; i++)
            {
                var item = list.Item(i);
                // GetString throws on a number or an object, so anything but a string becomes null
                // and falls to the last arm, whose message then leaves out the value.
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
        // MaxAttackDelay stays null when it is left out, so its reader must handle that; the
        // health scale falls back to 1.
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
        // Only an arena can be without a road here: for the other kinds a missing road is a fault,
        // and a stage with faults is not checked.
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
            // A gate has no placement but At, so its mere presence is refused. The gate checks
            // further down therefore only meet stages with a road.
            if (s.FinishGate != null) throw n.Child("finishGate").Error("no gate on an arena without a \"road\" leading in");
        }
        else
        {
            // A pickup off the road could never be reached.
            float half = s.Road.Width * 0.5f - 0.5f;
            // The limit keeps half a unit clear of each edge: a road 8 wide allows offsets from
            // -3.5 to 3.5. A pickup placed by position has an offset of 0 and passes, since the
            // narrowest road, 2 wide, still leaves 0.5.
            for (int i = 0; i < s.Pickups.Count; i++)
                if (MathF.Abs(s.Pickups[i].Offset) > half)
                    throw n.Child("pickups").Item(i).Child("offset").Error($"an offset within the road, from {Num(-half)} to {Num(half)}");
        }
        if (s.FinishGate != null)
        {
            // Without a checkpoint the stage ends as the gate opens, and ending closes it again: the gate never lets anyone through.
            if (s.Checkpoint == null)
                throw n.Child("finishGate").Error("a \"checkpoint\" past the finish gate as well (without one the stage ends, and the gate closes, the moment it opens)");
            // The pattern also skips a checkpoint placed by centre, which has no At to compare.
            // Equality is refused: with the gate at 0.8, a checkpoint must be above 0.8.
            if (s.Checkpoint.At is float cp && cp <= s.FinishGate.At)
                throw n.Child("checkpoint").Child("at").Error($"a place past the finish gate (more than {Num(s.FinishGate.At)})");
            // With the gate at 0.8, a wake-up zone at 0.8 is refused and one at 0.7 passes; one
            // placed by centre is not compared.
            if (s.WakeUp.At is float w && w >= s.FinishGate.At)
                throw n.Child("wakeUp").Child("at").Error($"a place before the finish gate (less than {Num(s.FinishGate.At)})");
        }
        if (s.StartGate != null && s.FinishGate != null && s.StartGate.At >= s.FinishGate.At)
            throw n.Child("startGate").Child("at").Error($"a place before the finish gate (less than {Num(s.FinishGate.At)})");
    }
}

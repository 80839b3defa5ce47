namespace Content.Levels;

/// <summary>
/// The members each object of a level file may have, by the name docs/levels.md gives the object. The reader
/// allows exactly these and the page's tables are checked against them, so neither can drift from the other.
/// Never read at frame time.
/// </summary>
public static class LevelFileMembers
{
    public static readonly string[] Level = { "player", "stages" };
    /// <summary>Every stage has these; the kinds add their own below.</summary>
    public static readonly string[] Stage =
        { "name", "kind", "road", "start", "wakeUp", "checkpoint", "startGate", "finishGate", "units", "pickups", "parkour" };
    public static readonly string[] RoadStage = [.. Stage, "isRightLooking"];
    public static readonly string[] DefenceStage = [.. Stage, "isRightLooking", "platform"];
    public static readonly string[] ArenaStage = [.. Stage, "arena", "boss"];
    public static readonly string[] Road = { "points", "width", "borderHeight" };
    public static readonly string[] Arena = { "center", "minRadius", "maxRadius" };
    public static readonly string[] Platform = { "center", "size", "yaw" };
    public static readonly string[] Start = { "at", "position", "yaw" };
    public static readonly string[] Zone = { "at", "depth", "center", "size", "radius" };
    public static readonly string[] Gate = { "at", "border" };
    public static readonly string[] Unit = { "template", "position", "yaw", "healthScale" };
    public static readonly string[] Pickup = { "template", "at", "offset", "position", "yaw" };
    public static readonly string[] Parkour = { "trick", "at", "position", "yaw" };
    public static readonly string[] Boss = { "healthScale", "phases", "maxAttackDelay" };

    /// <summary>Each object by its heading on the page (a stage's members under "stage", whatever its kind).</summary>
    public static IReadOnlyDictionary<string, string[]> ByObject { get; } = new Dictionary<string, string[]>
    {
        ["level"] = Level,
        ["stage"] = RoadStage.Union(DefenceStage).Union(ArenaStage).ToArray(),
        ["road"] = Road,
        ["arena"] = Arena,
        ["platform"] = Platform,
        ["start"] = Start,
        ["zone"] = Zone,
        ["gate"] = Gate,
        ["unit"] = Unit,
        ["pickup"] = Pickup,
        ["parkour"] = Parkour,
        ["boss"] = Boss,
    };
}

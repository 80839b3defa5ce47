using Content.Abilities;
using DorivIriver.Korvath;

namespace Content.Pickups;

/// <summary>Puts level pickups and parkour zones into a stage; what the level builder calls for each entry.</summary>
public static class PickupPlacement
{
    /// <summary>The pickup names a level file may use.</summary>
    public static IEnumerable<string> PickupNames => PickupContent.All.Keys;

    /// <summary>The pickup template of this name: the host's registered one if any, else the built-in one; null when unknown.</summary>
    public static Template<PickupGroup>? FindPickup(string name, TemplateRegistry? templates = null)
        => templates?.Find<PickupGroup>(name) ?? (PickupContent.All.TryGetValue(name, out var t) ? t : null);

    /// <summary>The trick of "jump", "barrier", "slide" (any case) or of "parkour/jump" and its kin.</summary>
    public static bool TryParseTrick(string text, out ParkourTrick trick)
    {
        var name = text.StartsWith("parkour/", StringComparison.OrdinalIgnoreCase) ? text["parkour/".Length..] : text;
        foreach (var value in Enum.GetValues<ParkourTrick>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                trick = value;
                return true;
            }
        }
        trick = ParkourTrick.Jump;
        return false;
    }

    /// <summary>Builds the pickup group under <paramref name="stageRoot"/>. An unknown template is an argument error naming the known ones.</summary>
    public static PickupGroup Place(Transform stageRoot, PickupEntry entry, TemplateRegistry? templates = null)
    {
        var template = FindPickup(entry.Template, templates)
            ?? throw new ArgumentException($"Unknown pickup \"{entry.Template}\": expected one of {string.Join(", ", PickupNames)}.", nameof(entry));
        return template.Instantiate(entry.Position, Quat.Euler(0f, entry.Yaw, 0f), stageRoot);
    }

    /// <summary>Builds the parkour zone under <paramref name="stageRoot"/>, as wide as the road. An unknown trick is an argument error.</summary>
    public static ParkourZone Place(Transform stageRoot, ParkourEntry entry)
    {
        if (!TryParseTrick(entry.Trick, out var trick))
            throw new ArgumentException($"Unknown parkour trick \"{entry.Trick}\": expected jump, barrier or slide.", nameof(entry));
        float width = entry.Width > 0f ? entry.Width : ParkourContent.DefaultWidth;
        var template = new Template<ParkourZone>("parkour/" + trick.ToString().ToLowerInvariant(), () => ParkourContent.Build(trick, width));
        return template.Instantiate(entry.Position, Quat.Euler(0f, entry.Yaw, 0f), stageRoot);
    }
}

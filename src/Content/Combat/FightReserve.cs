using DorivIriver.Korvath;
using Content.Abilities;
using Content.Boss;
using Content.Feel;
using Content.UI;

namespace Content.Combat;

/// <summary>
/// The shots, sparks, labels and zones a level's fights use, built asleep as the level loads, so that the first volleys
/// of a fight take a waiting tree instead of building one (see Template.Reserve). A reserved tree has never woken: its
/// first take wakes it as a fresh build would, in the same order and with the same colliders, bodies and seeds, so
/// nothing in a fight changes but the garbage it makes. It never wakes, places or destroys anything itself.
/// </summary>
public static class FightReserve
{
    /// <summary>
    /// How many of each wait: the most seen at once in the shipped levels played by the bot (the heaviest arena's
    /// gunners keep some 50 shots and their traces in the air), with room to spare.
    /// </summary>
    static readonly (string Template, int Count)[] ByName =
    {
        ("combat/bullets/monster", 64), ("combat/effects/trace-monster", 64),
        ("combat/bullets/player", 24), ("combat/effects/trace-player", 24),
        ("combat/bullets/pellet", 8), ("combat/bullets/bomb", 4),
        ("combat/effects/impact", 24), ("combat/effects/launch", 12),
    };

    /// <summary>Fills the reserve for a level just loaded; the trees go again with the next load.</summary>
    public static void Fill(EngineHost host)
    {
        int reserved = 0;
        foreach (var (template, count) in Plan(host))
        {
            template.Reserve(count);
            reserved += count;
        }
        // they come back under the level's spawn parent: its list of children has room for all of them at once
        var parent = SignalBus.DefaultSpawnParent.Value;
        if (parent.Exists()) parent!.EnsureChildCapacity(parent.ChildCount + reserved);
        // every unit of the level may be alive at once, each monster watching the player's death
        var units = new List<Unit>();
        host.CollectObjectsOfType(units, includeInactive: true);
        Unit.EnsureGlobalRoom(units.Count);
        Unit.EnsureDeathRoom(units);
        var player = SignalBus.Player.Value;
        if (player.Exists()) player!.EnsureDeathWatchers(units.Count + WatchersBesideMonsters);
    }

    /// <summary>Others on the player's death beside the monsters: the interface, the camera, the level's flow.</summary>
    const int WatchersBesideMonsters = 16;

    /// <summary>Each template a level's fights use and how many of its trees wait.</summary>
    public static IEnumerable<(ITemplate Template, int Count)> Plan(EngineHost host)
    {
        foreach (var (name, count) in ByName)
            if (host.Templates.Find(name) is { } t) yield return (t, count);
        yield return (UnitHudTemplates.HitLabel, 32);
        // the units' death effects, shared by every unit that plays them
        if (host.Templates.Find<ParticleEffect>("combat/effects/death") is { } death)
            yield return (CombatContent.AsTransform(death, "combat/effects/death-transform"), 16);
        if (host.Templates.Find<ParticleEffect>("combat/effects/explosion") is { } explosion)
            yield return (CombatContent.AsTransform(explosion, "combat/effects/explosion-transform"), 4);
        yield return (BossTemplates.Zone, 12);
        yield return (BossTemplates.Shell, 4);
        yield return (BossTemplates.Marker, 4);
        // a boss's laser guns and the thunder ability each build their beam or streak once, in the fight
        yield return (BossTemplates.TitanBeam, 4);
        yield return (BossTemplates.HornedBeam, 4);
        yield return (AbilityContent.ThunderTrail, 1);
        yield return (AbilityContent.GrenadeTemplate, 2);
        yield return (AbilityContent.GrenadeBlast, 4);
        yield return (FeelContent.BigBurst, 4);
        yield return (FeelContent.Confetti, 2);
    }
}

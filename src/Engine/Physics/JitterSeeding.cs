using System.Reflection;
using Jitter2;

namespace Engine.Physics;

/// <summary>
/// Gives the randomness inside a Jitter2 world a fixed seed. The broad phase widens each moving box by a random
/// share from an unseeded generator, so the order in which contacts are found (and with it where a falling piece
/// lands) changed from one run of the game to the next. Done once, when the world is made; changes nothing else.
/// </summary>
internal static class JitterSeeding
{
    public const int Seed = 0x4B56;

    /// <summary>Reseeds every generator held by the world and its broad phase; the number of generators found.</summary>
    public static int Apply(World world)
    {
        int found = 0;
        foreach (var owner in new object[] { world, world.DynamicTree })
            for (var t = owner.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (f.FieldType == typeof(Random))
                    {
                        f.SetValue(owner, new Random(Seed + found));
                        found++;
                    }
        return found;
    }

    /// <summary>Static generators in the physics library, which no world can reseed (none is expected).</summary>
    public static IEnumerable<string> StaticGenerators()
        => typeof(World).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == typeof(Random)).Select(f => $"{t.FullName}.{f.Name}"));
}

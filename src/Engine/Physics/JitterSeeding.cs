using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Gives the randomness inside a Jitter2 world a fixed seed. The broad phase widens each moving box by a random
/// share from an unseeded generator, so the order in which contacts are found (and with it where a falling piece
/// lands) changed from one run of the game to the next. Done once, when the world is made; changes nothing else.
/// Bound at compile time (no reflection), so it holds in a build compiled ahead of time.
/// </summary>
internal static class JitterSeeding
{
    public const int Seed = 0x4B56;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    static extern ref Random TreeRandom(DynamicTree tree);

    /// <summary>Reseeds the broad phase's generator; the number of generators seeded (0 when the library keeps none there).</summary>
    public static int Apply(World world)
    {
        try
        {
            TreeRandom(world.DynamicTree) = new Random(Seed);
            return 1;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            return 0;
        }
    }
}

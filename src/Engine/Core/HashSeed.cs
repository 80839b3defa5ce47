using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Fixes the seed of <see cref="HashCode"/>, which .NET draws at random in each process. The physics library keeps its
/// candidate contact pairs in a table ordered by such hashes, so each run of the game met its contacts in another
/// order. Call it first thing in Main, before any table keyed by those hashes exists (never later, never in a test
/// process: a table filled under the old seed would lose its keys); it never changes string hashes.
/// Works compiled ahead of time too (no reflection).
/// </summary>
public static class HashSeed
{
    public const uint Value = 0x4B4F5256;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint Seed(HashCode owner);

    /// <summary>Sets the seed; false (and nothing changed) when this runtime keeps it elsewhere.</summary>
    public static bool TryFix(uint seed = Value)
    {
        try
        {
            _ = HashCode.Combine(0); // the seed is drawn when the type is first used: draw it now, then replace it
            Seed(default) = seed;
            return HashCode.Combine(1, 2) == HashCode.Combine(1, 2) && Seed(default) == seed;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or NotSupportedException)
        {
            return false;
        }
    }
}

using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Fixes the seed of <see cref="HashCode"/>, which .NET draws at random in each process. The physics library keeps its
/// candidate contact pairs in a table ordered by such hashes, so each run of the game met its contacts in another
/// order. Call it first thing in Main, before any table keyed by those hashes exists; it never changes string hashes.
/// </summary>
public static class HashSeed
{
    public const uint Value = 0x4B4F5256;

    /// <summary>Sets the seed; false (and nothing changed) when this runtime keeps it elsewhere.</summary>
    public static bool TryFix(uint seed = Value)
    {
        _ = HashCode.Combine(0); // the seed is drawn when the type is first used: draw it now, then replace it
        var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
        if (field == null || field.FieldType != typeof(uint)) return false;
        // the field is read-only to reflection; a store from a method of its own type is not
        var set = new DynamicMethod("SetHashSeed", null, new[] { typeof(uint) }, typeof(HashCode), skipVisibility: true);
        var il = set.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stsfld, field);
        il.Emit(OpCodes.Ret);
        ((Action<uint>)set.CreateDelegate(typeof(Action<uint>)))(seed);
        return (uint)field.GetValue(null)! == seed;
    }
}

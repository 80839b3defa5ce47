namespace Engine;

/// <summary>
/// Fills the runtime's cache of type checks (behind `is T` in shared generic code, array stores and
/// IsAssignableFrom) to its full size once per process, at boot. The runtime grows that table by doubling it each
/// time a bucket overflows, up to ~96 KB at once, at whatever moment a new pair of types first meets: often a
/// fight's first volley. Filled ahead it never grows again (new pairs replace old ones). It never changes what a
/// check answers, and it runs off the main thread.
/// </summary>
public static class TypeCheckWarmup
{
    static Task? filling;
    static readonly object gate = new();

    // plain types of the runtime and their arrays: 64 types make 4,096 pairs, about twice what it takes to
    // overflow the table at its second-largest size
    static readonly Type[] Plain =
    {
        typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(uint), typeof(ulong),
        typeof(ushort), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(bool), typeof(string),
        typeof(object), typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(IntPtr), typeof(UIntPtr),
        typeof(Half), typeof(Version), typeof(Uri), typeof(Exception), typeof(Random), typeof(Type), typeof(Delegate),
        typeof(Action), typeof(EventArgs), typeof(Attribute), typeof(Array), typeof(Enum),
        typeof(int[]), typeof(long[]), typeof(short[]), typeof(byte[]), typeof(sbyte[]), typeof(uint[]),
        typeof(ulong[]), typeof(ushort[]), typeof(float[]), typeof(double[]), typeof(decimal[]), typeof(char[]),
        typeof(bool[]), typeof(string[]), typeof(object[]), typeof(DateTime[]), typeof(TimeSpan[]), typeof(Guid[]),
        typeof(IntPtr[]), typeof(UIntPtr[]), typeof(Half[]), typeof(Version[]), typeof(Uri[]), typeof(Exception[]),
        typeof(Random[]), typeof(Type[]), typeof(Delegate[]), typeof(Action[]), typeof(EventArgs[]),
        typeof(Attribute[]), typeof(Array[]), typeof(Enum[]),
    };

    /// <summary>Starts the fill on a pool thread the first time; later calls return the same task.</summary>
    public static Task Start()
    {
        lock (gate) return filling ??= Task.Run(Fill);
    }

    /// <summary>Asks every pair of a fixed set of types whether one is assignable from the other.</summary>
    public static void Fill()
    {
        foreach (var from in Plain)
            foreach (var to in Plain)
                to.IsAssignableFrom(from);
    }
}

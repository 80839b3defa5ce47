using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Gives the lists inside a Jitter2 world the room a busy fight needs, so that a step grows none of them: the broad
/// phase's moved shapes and free tree nodes, the pools of islands and contacts, the islands falling asleep, the
/// contacts made, broken and told in one step, and each body's contacts, connections and island. Room only: what
/// Jitter keeps in them, and in which order, is the same. Bound at compile time, as <see cref="JitterSeeding"/> is
/// (three bags are found by name, which a build compiled ahead of time keeps); a list that a later library renames is
/// left to grow as before, and the count returned says so.
/// </summary>
internal static class JitterCapacity
{
    // a crowd of 160 runners, their shots and the level's pieces, all moving in one step
    public const int WorldRoom = 1024;
    // a body touching more than this at once (the ground under a crowd) grows its set once, at the first crowd
    public const int BodyRoom = 8;

    // Jitter's own bag type is internal: each bag is found by name once (a field .NET's accessors cannot reach), and
    // made roomy through an accessor bound at compile time
    static readonly FieldInfo? MovedProxiesField =
        typeof(DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? NewContactsField =
        typeof(World).GetField("deferredArbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? BrokenContactsField =
        typeof(World).GetField("brokenArbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    static class Bag<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "EnsureCapacity")]
        public static extern void EnsureCapacity([UnsafeAccessorType("Jitter2.DataStructures.SlimBag`1[[!0]], Jitter2")] object bag, int capacity);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> IslandsFallingAsleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ContactPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> ContactsTold(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> BodyContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> BodyConnections(JBody body);

    /// <summary>Makes room in the world's own lists; how many of its eight lists were found.</summary>
    public static int Apply(World world)
    {
        int found = 0;
        if (MovedProxiesField?.GetValue(world.DynamicTree) is { } moved && Try(() => Bag<IDynamicTreeProxy>.EnsureCapacity(moved, WorldRoom))) found++;
        if (Try(() => FreeNodes(world.DynamicTree).EnsureCapacity(WorldRoom))) found++;
        if (Try(() => IslandPool(world).EnsureCapacity(WorldRoom))) found++;
        if (Try(() => IslandsFallingAsleep(world).EnsureCapacity(WorldRoom))) found++;
        if (Try(() => ContactsTold(world).EnsureCapacity(WorldRoom))) found++;
        if (Try(() => ContactPool(world).EnsureCapacity(WorldRoom))) found++;
        if (NewContactsField?.GetValue(world) is { } made && Try(() => Bag<Arbiter>.EnsureCapacity(made, WorldRoom))) found++;
        if (BrokenContactsField?.GetValue(world) is { } broken && Try(() => Bag<JHandle<ContactData>>.EnsureCapacity(broken, WorldRoom))) found++;
        return found;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> IslandBodies(Island island);

    /// <summary>Makes room in a body's contacts and connections and its island's bodies; how many of the three were found.</summary>
    public static int Apply(JBody body)
    {
        int found = 0;
        if (TryBody(body, static b => BodyContacts(b).EnsureCapacity(BodyRoom))) found++;
        if (TryBody(body, static b => BodyConnections(b).EnsureCapacity(BodyRoom))) found++;
        // an island from Jitter's pool keeps its room when it goes back there
        if (TryBody(body, static b => IslandBodies(b.Island).EnsureCapacity(BodyRoom))) found++;
        return found;
    }

    static bool Try(Action reserve)
    {
        try { reserve(); return true; }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException) { return false; }
    }

    static bool TryBody(JBody body, Action<JBody> reserve)
    {
        try { reserve(body); return true; }
        catch (Exception e) when (e is MissingMemberException) { return false; }
    }
}

/*
 * Works out by reflection which engine hooks a behaviour type overrides and answers with a
 * HookMask. Find asks the cache first and has Scan look up each row of the table only for a type
 * it doesn't know yet. The cache is static, so hosts share its results and an entry is never
 * dropped.
 */
using Engine.Physics;

namespace Engine;

internal static class HookMaskFinder
{
    // Hosts on several threads (parallel test classes) create behaviours at once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> cache = new();

    /// <summary>
    /// Method name, flag and exact parameter types of each hook. A row whose name or types don't
    /// match a method of Behaviour raises no error: its flag is just never set.
    /// </summary>
    static readonly (string name, HookMask flag, Type[] args)[] table =
    {
        ("Awake", HookMask.Awake, Type.EmptyTypes), ("OnEnable", HookMask.OnEnable, Type.EmptyTypes),
        ("Start", HookMask.Start, Type.EmptyTypes), ("Update", HookMask.Update, Type.EmptyTypes),
        ("LateUpdate", HookMask.LateUpdate, Type.EmptyTypes), ("FixedUpdate", HookMask.FixedUpdate, Type.EmptyTypes),
        ("OnDisable", HookMask.OnDisable, Type.EmptyTypes), ("OnDestroy", HookMask.OnDestroy, Type.EmptyTypes),
        ("OnApplicationPause", HookMask.Pause, new[] { typeof(bool) }), ("OnApplicationQuit", HookMask.Quit, Type.EmptyTypes),
        ("OnTriggerEnter", HookMask.TriggerEnter, new[] { typeof(Collider) }), ("OnTriggerStay", HookMask.TriggerStay, new[] { typeof(Collider) }),
        ("OnTriggerExit", HookMask.TriggerExit, new[] { typeof(Collider) }),
        ("OnCollisionEnter", HookMask.CollisionEnter, new[] { typeof(Collision) }), ("OnCollisionStay", HookMask.CollisionStay, new[] { typeof(Collision) }),
        ("OnCollisionExit", HookMask.CollisionExit, new[] { typeof(Collision) }),
    };

    /// <summary>Which hooks the type overrides, found once per type.</summary>
    public static HookMask Find([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Methods)] Type type)
        => cache.TryGetValue(type, out var known) ? known : cache.GetOrAdd(type, Scan(type));

    // what the scan reads of each behaviour type: kept by the trimmer for every class derived from Behaviour
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Methods =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    static HookMask Scan([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Methods)] Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = HookMask.None;
        foreach (var (name, flag, args) in table)
        {
            var mi = type.GetMethod(name, flags, null, args, null);
            // GetMethod finds the most derived version. It counts when Behaviour declared the
            // method first and another class declares the version found, so an Update overridden
            // in a middle class counts for its subclasses too. A method that hides the hook with
            // "new" is its own base definition and is left out.
            if (mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour)) m |= flag;
        }
        return m;
    }
}

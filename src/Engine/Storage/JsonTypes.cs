using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// How the game's JSON records are described to the serializer: by a generated context, so the natively compiled
/// release needs no reflection; where reflection is allowed (every build but that one) any other type still works.
/// Never adds a converter or changes a member's name: it only says where a type's description comes from.
/// </summary>
public static class JsonTypes
{
    /// <summary>The generated descriptions first, then, where the runtime allows it, reflection for the rest.</summary>
    public static IJsonTypeInfoResolver Resolver(IJsonTypeInfoResolver generated)
        => JsonSerializer.IsReflectionEnabledByDefault ? JsonTypeInfoResolver.Combine(generated, Reflection()) : generated;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only reached where reflection-based serialization is enabled, which the trimmed build switches off")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "only reached where reflection-based serialization is enabled, which the native build switches off")]
    static IJsonTypeInfoResolver Reflection() => new DefaultJsonTypeInfoResolver();

    /// <summary>The description of <typeparamref name="T"/> under these options (throws NotSupportedException when none has it).</summary>
    public static JsonTypeInfo<T> Of<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}

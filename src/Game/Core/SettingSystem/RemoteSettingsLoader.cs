using System.Text.Json;
using Publisher;

namespace DorivIriver.Core.SettingSystem;

/// <summary>
/// Setting overrides from the publisher's remote game configuration: a key is a member of that JSON object.
/// <see cref="UpdateAll"/> fetches the configuration again.
/// </summary>
public class RemoteSettingsLoader : ISettingsLoader
{
    readonly Func<IPublisherSdk?> sdk;
    Dictionary<string, JsonElement>? values;

    /// <summary>Reads the given SDK, or the one the game uses when none is given.</summary>
    public RemoteSettingsLoader(Func<IPublisherSdk?>? sdk = null)
    {
        this.sdk = sdk ?? (() => Korvath.PublisherServices.Sdk);
    }

    public void UpdateAll()
    {
        var s = sdk();
        values = s == null ? null : s.GetGameConfig<Dictionary<string, JsonElement>>();
    }

    Dictionary<string, JsonElement>? Values
    {
        get
        {
            if (values == null) UpdateAll();
            return values;
        }
    }

    public bool HasKey(string key) => Values?.ContainsKey(key) == true;

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);
    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue) => Get(key, defaultValue);

    static readonly JsonSerializerOptions ValueJson = new() { TypeInfoResolver = Engine.Storage.JsonTypes.Resolver(GameJson.Default) };

    T Get<T>(string key, T defaultValue)
    {
        if (Values == null || !Values.TryGetValue(key, out var node) || node.ValueKind == JsonValueKind.Null) return defaultValue;
        try { return node.Deserialize(Engine.Storage.JsonTypes.Of<T>(ValueJson)) ?? defaultValue; }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning($"Remote setting '{key}' is not a {typeof(T).Name} ({node.GetRawText()}); using {defaultValue}.");
            return defaultValue;
        }
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace DorivIriver.Core;

/// <summary>
/// Keeps one record in the preference store as JSON text: loaded when the component is created, written back
/// when the application is paused or quits.
/// </summary>
public abstract class SaveLoader<T> : Behaviour where T : class, new()
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, TypeInfoResolver = Engine.Storage.JsonTypes.Resolver(GameJson.Default) };
    static System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> Info => Engine.Storage.JsonTypes.Of<T>(Json);

    /// <summary>The key in the preference store.</summary>
    public string saveKey = "GameSave";

    /// <summary>The record used when nothing is stored under the key.</summary>
    protected T DefaultData = new();

    public T CurrentData { get; private set; } = null!;

    public bool HasSave => Preferences.HasKey(saveKey);

    protected virtual void OnBeforeLoad() { }
    protected virtual void OnAfterLoad() { }
    protected virtual void OnBeforeSave() { }
    protected virtual void OnAfterSave() { }

    protected override void Awake()
    {
        LoadData();
        // The serializer learns a record type on first use (tens of milliseconds): pay that while the game
        // starts, not in the pause that saves.
        ToJson(CurrentData);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnApplicationQuit() => SaveData();

    protected void LoadData()
    {
        OnBeforeLoad();
        CurrentData = LoadDataFromSave(saveKey);
        OnAfterLoad();
    }

    protected void SaveData()
    {
        OnBeforeSave();
        SaveDataToSave(saveKey, CurrentData);
        OnAfterSave();
    }

    protected T LoadDataFromSave(string key)
    {
        if (!Preferences.HasKey(key)) return DefaultData;
        return Parse(key, Preferences.GetString(key, ""), DefaultData);
    }

    protected void SaveDataToSave(string key, T data) => Preferences.SetString(key, ToJson(data));

    protected void DeleteSaveData() => Preferences.DeleteKey(saveKey);

    /// <summary>The JSON text stored for a record.</summary>
    public static string ToJson(T data) => JsonSerializer.Serialize(data, Info);

    /// <summary>
    /// The record in a stored text. A text that cannot be read gives the default record; a member that is
    /// missing or of the wrong kind takes the default's value. Either is said on the log, with the text,
    /// because the next save replaces it.
    /// </summary>
    internal static T Parse(string key, string text, T defaults)
    {
        JsonObject? stored;
        try { stored = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { stored = null; }
        if (stored == null)
        {
            Log.Warning($"Saved record '{key}' is not a JSON object ({Excerpt(text)}); starting from the default {typeof(T).Name}.");
            return defaults;
        }

        var merged = JsonSerializer.SerializeToNode(defaults, Info)!.AsObject();
        var missing = new List<string>();
        var wrong = new List<string>();
        foreach (var (name, _) in merged.ToArray())
        {
            if (!stored.TryGetPropertyValue(name, out var value)) { missing.Add(name); continue; }
            var before = merged[name]?.DeepClone();
            merged[name] = value?.DeepClone();
            if (!Fits(merged)) { merged[name] = before; wrong.Add(name); }
        }
        if (missing.Count > 0)
            Log.Warning($"Saved record '{key}' lacks {string.Join(", ", missing)}; the default value is used for {(missing.Count == 1 ? "it" : "them")}.");
        if (wrong.Count > 0)
            Log.Warning($"Saved record '{key}' has unreadable {string.Join(", ", wrong)} ({Excerpt(text)}); the default value is used for {(wrong.Count == 1 ? "it" : "them")}.");
        return merged.Deserialize(Info) ?? defaults;
    }

    static bool Fits(JsonObject candidate)
    {
        try { candidate.Deserialize(Info); return true; }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { return false; }
    }

    static string Excerpt(string text) => text.Length <= 120 ? $"'{text}'" : $"'{text[..120]}...'";
}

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
        var problems = new List<string>();
        var defaulted = new HashSet<string>(StringComparer.Ordinal);
        T data;
        bool unreadable;
        string raw = Preferences.Store.GetRaw(key)!;
        if (IsText(raw))
            data = Parse(Preferences.GetString(key, ""), DefaultData, problems, defaulted, out unreadable);
        else
        {
            problems.Add($"is not a text holding a JSON object ({Excerpt(raw)})");
            data = DefaultData;
            unreadable = true;
        }
        if (unreadable)
        {
            // the next save replaces it: keep what was there where it can still be looked at
            string? aside = Preferences.Store.KeepCopyAside();
            if (aside != null) problems.Add($"the file as it was is kept as '{aside}'");
        }
        CheckLoaded(data, defaulted, problems);
        if (problems.Count > 0) Log.Warning($"Saved record '{key}' {string.Join("; ", problems)}.");
        return data;
    }

    static bool IsText(string json) => json.Length > 0 && json[0] == '"';

    /// <summary>
    /// Puts sound values in place of loaded ones out of range or at odds with each other, adding a note for each to
    /// <paramref name="problems"/>; <paramref name="defaulted"/> names the members that were missing or unreadable.
    /// </summary>
    protected virtual void CheckLoaded(T data, IReadOnlySet<string> defaulted, List<string> problems) { }

    protected void SaveDataToSave(string key, T data) => Preferences.SetString(key, ToJson(data));

    protected void DeleteSaveData() => Preferences.DeleteKey(saveKey);

    /// <summary>The JSON text stored for a record.</summary>
    public static string ToJson(T data) => JsonSerializer.Serialize(data, Info);

    /// <summary>
    /// The record in a stored text. A text that cannot be read gives the default record (and
    /// <paramref name="unreadable"/>); a member that is missing or of the wrong kind takes the default's value and
    /// is named in <paramref name="defaulted"/>. Each is noted in <paramref name="problems"/>, with the text, because
    /// the next save replaces it.
    /// </summary>
    internal static T Parse(string text, T defaults, List<string> problems, ISet<string> defaulted, out bool unreadable)
    {
        unreadable = false;
        var stored = new List<KeyValuePair<string, JsonNode?>>();
        try
        {
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject obj)
                throw new JsonException("not an object");
            // a repeated member throws here, outside the parser
            foreach (var pair in obj) stored.Add(pair);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problems.Add($"is not a JSON object ({Excerpt(text)}); starting from the default {typeof(T).Name}");
            unreadable = true;
            return defaults;
        }

        var merged = JsonSerializer.SerializeToNode(defaults, Info)!.AsObject();
        var missing = new List<string>();
        var wrong = new List<string>();
        foreach (var (name, _) in merged.ToArray())
        {
            int at = stored.FindIndex(p => p.Key == name);
            if (at < 0) { missing.Add(name); continue; }
            var before = merged[name]?.DeepClone();
            merged[name] = stored[at].Value?.DeepClone();
            if (!Fits(merged)) { merged[name] = before; wrong.Add(name); }
        }
        foreach (var m in missing.Concat(wrong)) defaulted.Add(m);
        // an object of another kind altogether: what it held is kept, not overwritten unseen
        if (stored.Count > 0 && missing.Count + wrong.Count == merged.Count) unreadable = true;
        if (missing.Count > 0)
            problems.Add($"lacks {string.Join(", ", missing)}; the default value is used for {(missing.Count == 1 ? "it" : "them")}");
        if (wrong.Count > 0)
            problems.Add($"has unreadable {string.Join(", ", wrong)} ({Excerpt(text)}); the default value is used for {(wrong.Count == 1 ? "it" : "them")}");
        return merged.Deserialize(Info) ?? defaults;
    }

    static bool Fits(JsonObject candidate)
    {
        try { candidate.Deserialize(Info); return true; }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { return false; }
    }

    static string Excerpt(string text) => text.Length <= 120 ? $"'{text}'" : $"'{text[..120]}...'";
}

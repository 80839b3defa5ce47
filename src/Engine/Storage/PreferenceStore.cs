using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store: one JSON object in a file of the data folder. Every change is written
/// through a temporary file, flushed to disk and renamed over the old file, so a crash leaves either the old
/// or the new file, never half of one. A file that cannot be read (bad JSON, a repeated key, a folder or a broken link in its place) is kept aside
/// under a time-stamped name of its own.
/// Without a data folder the store lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    // a repeated key is refused anywhere in the file, not only where it happens to be looked at
    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    readonly SortedDictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    bool writeFailureReported;
    bool keepFileUntouched;

    /// <summary>Opens the store in the folder (created on the first write), or an in-memory store for null.</summary>
    public PreferenceStore(string? folder)
    {
        Folder = folder;
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>Where an unreadable file was moved at start, if it was.</summary>
    public string? QuarantinedPath { get; private set; }
    /// <summary>False after a write failed (read-only folder, full disk): the values are kept in memory.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);
    public IEnumerable<string> Keys => values.Keys;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out double d)) return (float)d;
        if (v.TryGetValue(out float f)) return f;
        return v.TryGetValue(out int i) ? i : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false)
        => values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out bool b) ? b : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    void Set(string key, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(key);
        // the same value again costs no disk write
        if (values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, node) && LastWriteSucceeded) return;
        values[key] = node;
        Write();
    }

    void Load()
    {
        if (FilePath == null) return;
        // something else in the file's place (a folder, a link to nowhere) is as unreadable as bad JSON
        bool isFolder = Directory.Exists(FilePath);
        bool isBrokenLink = !isFolder && !File.Exists(FilePath) && new FileInfo(FilePath).LinkTarget != null;
        if (!isFolder && !isBrokenLink && !File.Exists(FilePath)) return;
        string reason;
        try
        {
            if (isFolder) throw new IOException("a folder stands where the file should be");
            if (isBrokenLink) throw new IOException("it is a link to a file that does not exist");
            string text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text, documentOptions: Strict) is not JsonObject obj)
                throw new JsonException("the file does not hold a JSON object");
            // a repeated key throws here, outside the parser
            var read = new List<KeyValuePair<string, JsonNode?>>();
            foreach (var (k, v) in obj) read.Add(new(k, v?.DeepClone()));
            foreach (var (k, v) in read) values[k] = v;
            return;
        }
        catch (Exception e) when (Log.OutOfMemory(e) == null)
        {
            values.Clear();
            reason = e.Message;
        }
        string? aside = MoveAside(FilePath);
        if (aside != null)
        {
            QuarantinedPath = aside;
            Log.Error($"Preferences file '{FilePath}' cannot be read ({reason}); it was kept as '{aside}' and the game starts from defaults.");
        }
        else
        {
            keepFileUntouched = true;
            Log.Error($"Preferences file '{FilePath}' cannot be read ({reason}) and could not be kept aside; the game starts from defaults and will not overwrite it.");
        }
    }

    /// <summary>
    /// Moves a file (or whatever stands at the path) to a name of its own beside it, never over an earlier one;
    /// null when it cannot be moved.
    /// </summary>
    static string? MoveAside(string path)
    {
        string stamp = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; n < 1000; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { /* taken meanwhile: the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>
    /// Copies the file as it is now to a name of its own beside it (a value in it cannot be used and is about to be
    /// replaced); the copy's path, or null when there is no file or it cannot be copied.
    /// </summary>
    public string? KeepCopyAside()
    {
        if (FilePath == null || !File.Exists(FilePath)) return null;
        string stamp = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; n < 1000; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Copy(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>The stored value as JSON text (whatever its kind), or null when the key is not stored.</summary>
    public string? GetRaw(string key) => values.TryGetValue(key, out var n) ? n?.ToJsonString() ?? "null" : null;

    void Write()
    {
        if (FilePath == null || keepFileUntouched) return;
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v?.DeepClone();
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    obj.WriteTo(writer);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            LastWriteSucceeded = true;
            writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteSucceeded = false;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* the folder refuses us; nothing more to do */ }
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                Log.Error($"Preferences cannot be saved to '{FilePath}' ({e.Message}); changes are kept for this run only.");
            }
        }
    }
}

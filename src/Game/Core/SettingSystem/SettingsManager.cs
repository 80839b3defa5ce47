/*
 * Flattens the settings asset into a lookup from "group.parameter" to value object and answers
 * typed queries from it. Assigning Settings or calling ValidateConfigs builds the index; failing
 * that, the first query does. Typed getters go through Find, which demands an exact type match,
 * then let an installed loader that has the key replace the value. Loader and index are static,
 * while the asset sits on the singleton instance.
 */
namespace DorivIriver.Core.SettingSystem;

/// <summary>
/// Indexes the settings asset by "group.parameter" and answers typed queries, each optionally overridden by
/// the installed loader.
/// </summary>
public class SettingsManager : Singleton<SettingsManager>
{
    public GameSettings? settings;

    static ISettingsLoader? settingsLoader;
    static Dictionary<string, SerializedValue>? settingsParameters;

    /// <summary>
    /// After a reset the next query rebuilds the index from the asset Instance then holds, but a
    /// loader must be installed again.
    /// </summary>
    static SettingsManager() => StaticReset.Register(() => { settingsLoader = null; settingsParameters = null; });

    public static GameSettings? Settings
    {
        get => Instance.settings;
        set
        {
            Instance.settings = value;
            ValidateConfigs();
        }
    }

    public static ISettingsLoader? SettingsLoader
    {
        get => settingsLoader;
        set => settingsLoader = value;
    }

    /// <summary>
    /// Asks the index only: a key known just to the loader gives false.
    /// </summary>
    public static bool HasKey(string key)
    {
        if (settingsParameters == null) ValidateConfigs();
        return settingsParameters!.ContainsKey(key);
    }

    public static void ValidateConfigs()
    {
        var index = new Dictionary<string, SerializedValue>(StringComparer.Ordinal);
        // Set before the asset is read, so a missing asset leaves an empty index, not null, and
        // later queries do not rebuild it.
        settingsParameters = index;
        var asset = Instance.settings;
        if (asset?.ParameterGroups == null) return;
        foreach (var group in asset.ParameterGroups)
        {
            if (group == null || string.IsNullOrEmpty(group.Name) || group.Parameters == null) continue;
            foreach (var parameter in group.Parameters)
            {
                if (parameter == null || string.IsNullOrEmpty(parameter.Name)) continue;
                string key = SettingsHelper.CreateKey(parameter.Name, group.Name);
                // Group "Fight" with parameter "Max Speed" is indexed as "Fight.MaxSpeed", and
                // queries must use that spelling.
                if (!SettingsHelper.ValidateKey(key, out string fixedKey, logError: false))
                    Log.Error("Invalid key: [" + key + "]! Fixed to: [" + fixedKey + "]");
                if (fixedKey.Length == 0) continue;
                // the first parameter with a key wins
                index.TryAdd(fixedKey, parameter.ParameterValue);
            }
        }
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var v = Find(key, SerializedValueType.Bool);
        if (v == null) return defaultValue;
        // The override is written into the asset's own value object, so it stays there after the
        // loader is removed.
        if (settingsLoader != null && settingsLoader.HasKey(key)) v.BoolValue = settingsLoader.GetBool(key, defaultValue);
        return v.BoolValue;
    }

    public static int GetInt(string key, int defaultValue)
    {
        var v = Find(key, SerializedValueType.Int);
        if (v == null) return defaultValue;
        if (settingsLoader != null && settingsLoader.HasKey(key)) v.IntValue = settingsLoader.GetInt(key, defaultValue);
        return v.IntValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var v = Find(key, SerializedValueType.Float);
        if (v == null) return defaultValue;
        if (settingsLoader != null && settingsLoader.HasKey(key)) v.FloatValue = settingsLoader.GetFloat(key, defaultValue);
        return v.FloatValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        var v = Find(key, SerializedValueType.String);
        if (v == null) return defaultValue;
        if (settingsLoader != null && settingsLoader.HasKey(key)) v.StringValue = settingsLoader.GetString(key, defaultValue);
        return v.StringValue;
    }

    /// <summary>
    /// Gives null, after an error line, for an unknown key or another type. Nothing is converted:
    /// GetFloat on an Int setting returns the caller's default.
    /// </summary>
    static SerializedValue? Find(string key, SerializedValueType type)
    {
        if (settingsParameters == null) ValidateConfigs();
        if (!settingsParameters!.TryGetValue(key, out var value) || value == null)
        {
            Log.Error("There is no setting with key: [" + key + "]!");
            return null;
        }
        if (value.ValueType != type)
        {
            Log.Error("Setting with key: [" + key + "] has type: [" + value.ValueType + "], not: [" + type + "]!");
            return null;
        }
        return value;
    }
}

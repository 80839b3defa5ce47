/*
 * Forwards each static call to the PreferenceStore held by the current host's PreferenceModule and
 * keeps no state of its own. The first use on a host can open the store and read its file, and a
 * setter that changes a value can rewrite the whole file before it returns.
 */
namespace Engine.Storage;

/// <summary>Preference facade over the current host.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each access and not cached, so calls follow a change of host or a store swapped
    /// in through PreferenceModule.Use.
    /// </summary>
    static PreferenceStore S => EngineHost.Require().GetModule<PreferenceModule>().Store;

    /// <summary>The host's store itself.</summary>
    public static PreferenceStore Store => S;
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => S.GetBool(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetBool(string key, bool value) => S.SetBool(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}

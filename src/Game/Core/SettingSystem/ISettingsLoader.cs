namespace DorivIriver.Core.SettingSystem;

/// <summary>Where setting values may be overridden from (a remote configuration).</summary>
public interface ISettingsLoader
{
    void UpdateAll();
    bool HasKey(string key);
    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
}

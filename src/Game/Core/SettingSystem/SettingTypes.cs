namespace DorivIriver.Core.SettingSystem;

public enum SerializedValueType
{
    Bool = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One typed value; only the member matching <see cref="ValueType"/> means anything.</summary>
[Serializable]
public class SerializedValue
{
    public SerializedValueType ValueType = SerializedValueType.Float;
    public bool BoolValue;
    public int IntValue;
    public float FloatValue;
    public string StringValue = "";
}

[Serializable]
public class SettingParameter
{
    public string Name = "";
    public SerializedValue ParameterValue = new();
    public string Description = "";
}

[Serializable]
public class SettingParameterGroup
{
    public string Name = "NewGroup";
    public string Description = "";
    public List<SettingParameter> Parameters = new();
}

/// <summary>The settings asset: named groups of typed parameters.</summary>
public class GameSettings
{
    public List<SettingParameterGroup> ParameterGroups = new();
}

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

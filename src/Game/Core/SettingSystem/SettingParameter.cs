namespace DorivIriver.Core.SettingSystem;

/// <summary>One named setting with its value and a description for the settings list.</summary>
[Serializable]
public class SettingParameter
{
    public string Name = "";
    public SerializedValue ParameterValue = new();
    public string Description = "";
}

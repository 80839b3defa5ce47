namespace DorivIriver.Core.SettingSystem;

[Serializable]
public class SettingParameter
{
    public string Name = "";
    public SerializedValue ParameterValue = new();
    public string Description = "";
}

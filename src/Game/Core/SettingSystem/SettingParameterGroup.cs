namespace DorivIriver.Core.SettingSystem;

[Serializable]
public class SettingParameterGroup
{
    public string Name = "NewGroup";
    public string Description = "";
    public List<SettingParameter> Parameters = new();
}

namespace DorivIriver.Core.SettingSystem;

/// <summary>A named group of settings, shown together.</summary>
[Serializable]
public class SettingParameterGroup
{
    public string Name = "NewGroup";
    public string Description = "";
    public List<SettingParameter> Parameters = new();
}

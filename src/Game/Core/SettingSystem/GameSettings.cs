namespace DorivIriver.Core.SettingSystem;

/// <summary>The settings asset: named groups of typed parameters.</summary>
public class GameSettings
{
    public List<SettingParameterGroup> ParameterGroups = new();
}

namespace DorivIriver.Korvath;

/// <summary>How long a thunder charge lasts and how fast the character runs during it.</summary>
public class UnitPlayerThunderSettings
{
    public string Name = "";
    /// <summary>Seconds.</summary>
    public float Duration = 5f;
    /// <summary>The run speed while active (the value itself, not a factor on the normal one).</summary>
    public float SpeedMultiplier = 1.2f;
}

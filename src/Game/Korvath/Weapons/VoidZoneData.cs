namespace DorivIriver.Korvath;

/// <summary>One wedge of a void-zone attack.</summary>
public sealed class VoidZoneData
{
    /// <summary>This wedge's own start delay; delays add up along the list.</summary>
    public float Delay;
    /// <summary>Direction of the centre line, degrees counter-clockwise from +X toward +Z.</summary>
    public float Angle;
    /// <summary>Full angular width, degrees.</summary>
    public float Size = 20f;
    /// <summary>The wedge keeps its own damage and durations instead of the settings' common ones.</summary>
    public bool CustomOptions;
    public int Damage = 10;
    public float PrepareDuration = 0.5f;
    public float AttackDuration = 0.5f;
}

namespace Engine;

/// <summary>Buttons of a game pad by place, not by label: South is the lower face button whatever its maker calls it.</summary>
public enum PadButton
{
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
    Select, Start,
    LeftStick, RightStick,
    Count,
}

namespace Engine;

/// <summary>Analogue inputs of a game pad. Sticks run −1 … 1 with up and right positive; triggers run 0 … 1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

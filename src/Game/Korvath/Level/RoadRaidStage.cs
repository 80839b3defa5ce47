namespace DorivIriver.Korvath;

/// <summary>The player runs along a road.</summary>
public class RoadRaidStage : RaidStage
{
    /// <summary>The player faces, and the camera looks, to the right of the road's direction.</summary>
    public bool IsRightLooking;
}

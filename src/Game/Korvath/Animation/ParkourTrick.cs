namespace DorivIriver.Korvath;

/// <summary>The tricks of a parkour zone; the number is the value the player's animation reads.</summary>
public enum ParkourTrick
{
    Jump = 0,
    Barrier = 1,
    Slide = 2,
}

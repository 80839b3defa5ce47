namespace Content.Characters;

/// <summary>Extra shapes that give a build its silhouette.</summary>
[Flags]
public enum BuildExtras
{
    None = 0,
    Visor = 1,
    Horns = 2,
    BigHorns = 4,
    ShoulderPads = 8,
    Crest = 16,
    Tusks = 32,
    Backpack = 64,
}

namespace Content.Levels;

/// <summary>A level's tuning of its arena's boss; what it leaves null the boss's template decides.</summary>
public sealed class BossTuning
{
    /// <summary>Every armour part's health, and so the boss's, is multiplied by this.</summary>
    public float HealthScale { get; init; } = 1f;
    /// <summary>The phases in the order the boss plays them; null keeps the template's.</summary>
    public IReadOnlyList<BossPhase>? Phases { get; init; }
    /// <summary>The longest pause between two attacks, in seconds; null keeps the template's.</summary>
    public float? MaxAttackDelay { get; init; }
    public required string Field { get; init; }
}

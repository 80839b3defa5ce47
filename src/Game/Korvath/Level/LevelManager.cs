using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Chooses the level to play and advances it after a win.</summary>
public class LevelManager : Singleton<LevelManager>
{
    public LevelBundle? LevelBundle;

    int currentLevelIndex;

    /// <summary>Index into the level list; a write is clamped into the list.</summary>
    public int CurrentLevelIndex
    {
        get => currentLevelIndex;
        private set => currentLevelIndex = Math.Max(0, Math.Min(value, LevelsCount - 1));
    }

    /// <summary>The highest shown level number minus one: the count stops there rather than overflow.</summary>
    public const int MaxLevelViewIndex = 999_998;

    /// <summary>The shown level number minus one: counts every won level and never wraps.</summary>
    public int CurrentLevelViewIndex { get; private set; }

    /// <summary>Raised after the level or the shown level changed (a win passed on, a level chosen).</summary>
    public event Action? ProgressChanged;

    /// <summary>The level index and shown level the next <see cref="SetNextLevel"/> would give.</summary>
    public (int Level, int View) NextProgress
        => (LevelsCount == currentLevelIndex + 1 ? 0 : Math.Max(0, Math.Min(currentLevelIndex + 1, LevelsCount - 1)),
            Math.Min(CurrentLevelViewIndex + 1, MaxLevelViewIndex));

    /// <summary>A level chosen outside the list (the cheat menu); empty normally.</summary>
    public Level? CurrentLevelCustom { get; set; }

    public int LevelsCount => LevelBundle?.Levels.Count ?? 0;

    public Level? CurrentLevel
        => LevelBundle != null && currentLevelIndex >= 0 && currentLevelIndex < LevelBundle.Levels.Count
            ? LevelBundle.Levels[currentLevelIndex] : null;

    /// <summary>Restores saved progress.</summary>
    public void Init(int currentViewLevel, int currentLevel)
    {
        CurrentLevelIndex = Math.Max(0, Math.Min(currentLevel, LevelsCount));
        CurrentLevelViewIndex = Math.Max(0, Math.Min(currentViewLevel, MaxLevelViewIndex));
    }

    public void SetNextLevel()
    {
        // After the last level play goes on from the first, while the shown number keeps counting.
        (CurrentLevelIndex, CurrentLevelViewIndex) = NextProgress;
        CurrentLevelCustom = null;
        ProgressChanged?.Invoke();
    }

    public void SetLevel(int levelIndex)
    {
        CurrentLevelCustom = null;
        CurrentLevelIndex = levelIndex;
        ProgressChanged?.Invoke();
    }
}

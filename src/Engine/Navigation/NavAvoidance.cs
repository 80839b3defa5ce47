namespace Engine.Navigation;

/// <summary>How an agent takes part in the crowd's local avoidance. Never changes how its path is planned.</summary>
public enum NavAvoidance
{
    /// <summary>It turns its velocity to keep clear of the others, and they of it.</summary>
    Avoid,
    /// <summary>It keeps its own way (its unit moves it as it likes); the others keep clear of it.</summary>
    ObstacleOnly,
    /// <summary>Out of the crowd: it avoids nothing and nothing avoids it.</summary>
    Off,
}

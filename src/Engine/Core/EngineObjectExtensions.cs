namespace Engine;

/// <summary>Checks on engine objects that hold for null too.</summary>
public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: how code asks whether something is still there.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

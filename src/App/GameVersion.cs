using System.Reflection;

namespace App;

/// <summary>The game's version as the build stamped it (the Version of Directory.Build.props), never edited by hand.</summary>
public static class GameVersion
{
    /// <summary>Such as "0.9.0"; the build's source revision, when it adds one, is left off.</summary>
    public static string Text { get; } = Read();

    static string Read()
    {
        string? v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "unknown";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

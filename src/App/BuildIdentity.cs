using System.Security.Cryptography;
using System.Text;

namespace App;

/// <summary>
/// What a replay must match to play the same: the game's version (its number and the identity of the built
/// assemblies, which change with any change of code) and a hash of its content (the shipped data folder: levels,
/// tuning, fonts). Computed once per process.
/// </summary>
public static class BuildIdentity
{
    static readonly Lazy<string> version = new(ComputeVersion);
    static readonly Lazy<string> contentHash = new(() => HashFolder(Content.GameBoot.DataDirectory));

    public static string Version => version.Value;
    public static string ContentHash => contentHash.Value;

    static string ComputeVersion()
    {
        string number = GameVersion.Text;
        // builds are deterministic: a module's id changes exactly when its code does
        var sb = new StringBuilder();
        try
        {
            foreach (var a in new[] { typeof(BuildIdentity).Assembly, typeof(EngineHost).Assembly, typeof(Content.GameBoot).Assembly, typeof(DorivIriver.Korvath.SignalBus).Assembly })
                sb.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            return number; // a native build without module ids: its version number alone
        }
        return $"{number}+{Hex(SHA256.HashData(Encoding.ASCII.GetBytes(sb.ToString())), 6)}";
    }

    /// <summary>SHA-256 over every file of the folder (relative path and bytes), in ordinal path order; the first 16 bytes in hex.</summary>
    public static string HashFolder(string dir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => (Rel: Path.GetRelativePath(dir, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Rel, StringComparer.Ordinal);
            foreach (var (rel, full) in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
                byte[] data = File.ReadAllBytes(full);
                sha.AppendData(BitConverter.GetBytes((long)data.Length));
                sha.AppendData(data);
            }
        }
        return Hex(sha.GetHashAndReset(), 16);
    }

    static string Hex(byte[] b, int n) => Convert.ToHexString(b, 0, n).ToLowerInvariant();
}

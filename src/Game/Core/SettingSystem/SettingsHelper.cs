namespace DorivIriver.Core.SettingSystem;

/// <summary>Builds and checks setting keys (<c>group.key</c>, letters, digits and <c>._-</c>).</summary>
public static class SettingsHelper
{
    public static readonly IReadOnlyList<char> AllowedSymbols = new[] { '.', '_', '-' };

    public static string CreateKey(string key, string groupKey) => groupKey + "." + key;

    /// <summary>
    /// Drops every character a key may not hold. False when the key is blank or had to be changed, so the
    /// caller can say which key the designer wrote and which one is used.
    /// </summary>
    public static bool ValidateKey(string? key, out string fixedKey, bool logError)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            fixedKey = "";
            return false;
        }
        fixedKey = key;
        if (!char.IsLetter(key[0]) && logError) Log.Error("Key names must start with a letter!");
        foreach (char c in key)
        {
            if (char.IsLetterOrDigit(c) || AllowedSymbols.Contains(c)) continue;
            if (logError) Log.Error("Key names may contain only letters, digits, and the characters: “.”, “_”, and “-”!");
            fixedKey = fixedKey.Replace(c.ToString(), "", StringComparison.Ordinal);
        }
        return fixedKey == key;
    }
}

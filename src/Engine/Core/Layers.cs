namespace Engine;

/// <summary>The 32 named layers. The engine names "Default", "TransparentFX", "Ignore Raycast", "Water" and "UI"; the game names its own.</summary>
public static class Layers
{
    static readonly string[] names = new string[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static Layers()
    {
        SetDefaults();
        StaticReset.Register(SetDefaults);
    }

    static void SetDefaults()
    {
        Array.Fill(names, "");
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    /// <summary>Names a layer (the game's own layers, 8 … 31).</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer is 0 … 31.");
        names[index] = name ?? "";
    }

    /// <summary>The layer's index, or −1 for a name no layer has.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public static int DefaultRaycastMask => ~(1 << IgnoreRaycast);

    public static IEnumerable<(int index, string name)> Named()
    {
        for (int i = 0; i < 32; i++) if (names[i].Length > 0) yield return (i, names[i]);
    }
}

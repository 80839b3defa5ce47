namespace DorivIriver.Core;

/// <summary>An editor convenience that puts its object and everything below on one layer; at run time it does nothing by itself.</summary>
public class SetLayerChildren : Behaviour
{
    public string currentLayer = "Default";

    /// <summary>What the editor does when the layer is chosen; unknown names change nothing.</summary>
    public void Apply()
    {
        int layer = Layers.NameToLayer(currentLayer);
        if (layer < 0)
        {
            Log.Warning($"SetLayerChildren on '{Name}': there is no layer named '{currentLayer}'.");
            return;
        }
        SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>The names of the non-blank layers, the choice the editor offers.</summary>
    public static List<string> LayerChoices()
    {
        var names = new List<string>();
        foreach (var (_, name) in Layers.Named())
            if (!string.IsNullOrWhiteSpace(name)) names.Add(name);
        return names;
    }
}

/*
 * Reads layer names and reads or sets layer weights, with LayerOk as the guard that compiles the
 * controller if needed, so that compiled and weights exist before they are indexed.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    bool LayerOk(int layer)
    {
        var c = Compiled();
        if (c == null) { WarnNoController(); return false; }
        // The cast turns a negative index into a huge number, so one comparison rejects both −1
        // and an index past the end.
        if ((uint)layer < (uint)c.Layers.Length) return true;
        if (FirstTime(5, null, layer)) Log.Warning($"Animator '{Name}': layer {layer} does not exist (controller '{c.Name}' has {c.Layers.Length}).");
        return false;
    }

    public string GetLayerName(int layer) => LayerOk(layer) ? compiled!.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        var c = Compiled();
        if (c == null) return -1;
        for (int i = 0; i < c.Layers.Length; i++) if (c.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Weight 0 … 1 of an upper layer; the base layer always weighs 1 and ignores this.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!LayerOk(layer) || layer == 0) return;
        // NaN becomes 0, which leaves the layer out of the pose.
        weights[layer] = float.IsNaN(weight) ? 0 : Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => !LayerOk(layer) ? 0 : layer == 0 ? 1f : weights[layer];
}

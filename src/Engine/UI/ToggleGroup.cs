namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();
    /// <summary>Whether clicking the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void TurnedOn(Toggle t)
    {
        foreach (var o in toggles.ToArray()) if (o != t && o.IsOn) o.IsOn = false;
    }
}

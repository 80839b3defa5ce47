namespace Engine.UI;

/// <summary>One choice of a drop-down list.</summary>
public sealed class OptionData
{
    public OptionData(string text) { Text = text ?? ""; }
    public string Text { get; set; }
}

using System.Globalization;
using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Text showing the number of the current stage.</summary>
public class UIStageCounter : UIBindedTextNumberElement
{
    // a stage's number shows as the stage begins, in the middle of a run: the first stages' texts are made as it binds
    const int PreparedStages = 16;
    readonly string?[] texts = new string?[PreparedStages];
    string? textsFormat;
    int textsOffset;

    protected override void OnInit() => Bind(SignalBus.CurrentStageIndex);

    protected override void SetTextFromValue()
    {
        if (BindedValue == null || AnimatedChange) { base.SetTextFromValue(); return; }
        if (!ReferenceEquals(textsFormat, textFormat) || textsOffset != Offset) PrepareTexts();
        int value = BindedValue.Value;
        var made = value >= 0 && value < texts.Length ? texts[value] : null;
        if (made == null) { base.SetTextFromValue(); return; }
        CurrentValue = value;
        SetText(made);
    }

    void PrepareTexts()
    {
        textsFormat = textFormat;
        textsOffset = Offset;
        // a broken format is left to the plain path, which says so when it shows
        try
        {
            for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, textFormat ?? "{0}", i + Offset);
        }
        catch (FormatException) { Array.Clear(texts); }
    }
}

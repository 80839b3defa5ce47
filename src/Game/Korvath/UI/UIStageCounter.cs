using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Text showing the number of the current stage.</summary>
public class UIStageCounter : UIBindedTextNumberElement
{
    protected override void OnInit() => Bind(SignalBus.CurrentStageIndex);
}

using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

public class UIStageCounter : UIBindedTextNumberElement
{
    protected override void OnInit() => Bind(SignalBus.CurrentStageIndex);
}

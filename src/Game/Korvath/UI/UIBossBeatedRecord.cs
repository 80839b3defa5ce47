using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

public class UIBossBeatedRecord : UIBindedTextElement<int>
{
    protected override void OnInit() => Bind(SignalBus.BossBeatedRecord);
}

using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

public class UIBossBeatedCount : UIBindedTextElement<int>
{
    protected override void OnInit() => Bind(SignalBus.BossBeatedCount);
}

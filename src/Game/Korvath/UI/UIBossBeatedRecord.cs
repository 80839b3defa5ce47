using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Text showing the record of bosses beaten.</summary>
public class UIBossBeatedRecord : UIBindedTextElement<int>
{
    protected override void OnInit() => Bind(SignalBus.BossBeatedRecord);
}

using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Text showing how many bosses the player has beaten since the last return to the lobby.</summary>
public class UIBossBeatedCount : UIBindedTextElement<int>
{
    protected override void OnInit() => Bind(SignalBus.BossBeatedCount);
}

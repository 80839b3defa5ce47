using DorivIriver.Core;

namespace DorivIriver.Korvath.UI;

/// <summary>Start, continue, next: the player says it is ready.</summary>
public class UINextButton : UIBindedButton
{
    protected override void OnInit() => Bind(SignalBus.PlayerReadyRequest);
}

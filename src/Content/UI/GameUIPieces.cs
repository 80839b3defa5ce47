using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;
using static Content.UI.HudStyle;

namespace Content.UI;

/// <summary>What <see cref="GameFrames.BuildGameUI"/> made in the start scene.</summary>
public sealed class GameUIPieces
{
    public required Canvas Canvas;
    public required FrameUIManager FrameManager;
    public required GameUIManager Manager;
    public UIVirtialJoystickVisualizer? JoystickVisualizer;
    public UICheatMenu? CheatMenu;
}

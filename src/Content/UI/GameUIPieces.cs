/*
 * Hands the pieces of one interface build back to its caller; the two nullable ones stay null
 * without a joystick or cheats.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.UI;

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

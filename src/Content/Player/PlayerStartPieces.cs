using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Player;

/// <summary>What the start scene holds for the player: the screen joystick and the player camera with its shake.</summary>
public sealed class PlayerStartPieces
{
    public required VirtualJoystick Joystick;
    /// <summary>None when the game's own interface draws the joystick.</summary>
    public required UIVirtialJoystickVisualizer? JoystickVisualizer;
    public required ThirdPersonOrbitCamera OrbitCamera;
    public required PlayerCameraController CameraController;
    public required Camera Camera;
    public required CameraNexoLoader CameraVariantLoader;
    public required CameraShaker Shaker;
}

using Engine.Splines;

namespace DorivIriver.Korvath;

/// <summary>Debugging aid: the point of a path nearest to the player, and the path's direction there.</summary>
public class PlayerPathVisualizer : Behaviour
{
    public BezierSpline? Path;

    public Vector3 CurrentPathPosition { get; private set; }
    public Vector3 CurrentPathDirection { get; private set; }

    protected override void Update()
    {
        var player = SignalBus.Player.Value;
        if (Path == null || !player.Exists()) return;
        CurrentPathPosition = Path.GetNearestPoint(player!.Transform.Position, 1000f, out float t);
        CurrentPathDirection = Path.GetTangent(t).Normalized();
    }
}

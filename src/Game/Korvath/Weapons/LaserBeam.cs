using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>The drawn beam of a laser gun: a two-point line.</summary>
public class LaserBeam : Behaviour
{
    public LineRenderer? LineRend;
    public LaserData? Data;

    public Color Color
    {
        get => LineRend != null ? LineRend.StartColor : Color.White;
        set
        {
            if (LineRend == null) return;
            LineRend.StartColor = value;
            LineRend.EndColor = value;
        }
    }

    /// <summary>The line becomes exactly start → end.</summary>
    public void SetPoints(Vector3 startPos, Vector3 endPos)
    {
        if (LineRend == null) return;
        // Written in place: the beam is redrawn every few physics steps for the whole sweep.
        LineRend.PositionCount = 2;
        LineRend.SetPosition(0, startPos);
        LineRend.SetPosition(1, endPos);
    }
}

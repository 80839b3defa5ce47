namespace DorivIriver.Korvath;

/// <summary>Snaps its object onto the ground height; an aid for placing things by hand.</summary>
public class PositionGrounder : Behaviour
{
    public void Refresh()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, MapHelper.GetHeightAtPos(p), p.Z);
    }
}

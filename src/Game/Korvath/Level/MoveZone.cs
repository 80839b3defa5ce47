namespace DorivIriver.Korvath;

/// <summary>
/// The line the player moves along during a stage. The player's place is one number, its progress
/// (0 … 1); a move is a signed distance in world units, positive toward growing progress.
/// </summary>
public abstract class MoveZone : Behaviour
{
    public abstract Vector3 GetForward(Vector3 position);
    public abstract Vector3 MoveAlongPath(ref float progress, float moveDelta);
    public abstract Vector3 GetPositionByProgress(float progress);
    public abstract Vector3 GetForwardByProgress(float progress);
    public abstract float GetProgressByPosition(Vector3 position);
    public abstract Vector3 ClampPosition(Vector3 position);
}

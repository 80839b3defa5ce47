namespace DorivIriver.Korvath;

[Serializable]
public class CameraLookData
{
    public CameraLookMode Mode = CameraLookMode.Tranform;
    public Transform? LookPivot;
}

namespace DorivIriver.Korvath;

/// <summary>What the camera looks at: a mode and, for the transform mode, the pivot to face.</summary>
[Serializable]
public class CameraLookData
{
    public CameraLookMode Mode = CameraLookMode.Tranform;
    public Transform? LookPivot;
}

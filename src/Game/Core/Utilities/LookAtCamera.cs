using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>Keeps its object's forward axis pointing at a camera, the main one unless told.</summary>
public class LookAtCamera : Behaviour
{
    public Camera? targetCam;

    protected override void LateUpdate()
    {
        if (!targetCam.Exists()) targetCam = Camera.Main;
        if (targetCam == null) return;
        Transform.LookAt(targetCam.Transform);
    }
}

using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Core;

/// <summary>A kill volume: whatever enters one of its colliders is destroyed at the end of the frame.</summary>
public class OutOfBoundaryDestroyer : Behaviour
{
    /// <summary>True: every collider on the object and below it is used.</summary>
    public bool autoFindColliders = true;
    public Collider[] colliders = Array.Empty<Collider>();

    protected override void Awake()
    {
        if (autoFindColliders) colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        foreach (var coll in colliders)
        {
            if (!coll.Exists()) continue;
            coll.IsTrigger = true;
            coll.SceneObject.GetOrAddComponent<TriggerInformer>().OnEnter += OnEnter;
        }
    }

    void OnEnter(Collider other)
    {
        if (other.Exists()) Destroy(other.SceneObject);
    }
}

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

public static class LineRendererExtensions
{
    /// <summary>Lays the line on a closed circle in the XZ plane: <paramref name="pointCount"/> points and the first again.</summary>
    public static void DrawCircleXZ(this LineRenderer lineRend, float radius, int pointCount)
    {
        var points = MathUtility.GetCirclePoints(pointCount, radius);
        if (points.Count == 0) { lineRend.PositionCount = 0; return; }
        lineRend.PositionCount = points.Count + 1;
        for (int i = 0; i < points.Count; i++) lineRend.SetPosition(i, new Vector3(points[i].X, 0f, points[i].Y));
        lineRend.SetPosition(points.Count, new Vector3(points[0].X, 0f, points[0].Y));
    }
}

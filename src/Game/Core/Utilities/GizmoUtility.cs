namespace DorivIriver.Core;

/// <summary>Editor drawing of circles. There is no editor: these draw nothing.</summary>
public static class GizmoUtility
{
    public static void DrawCircleXZ(Vector3 center, float radius, int segmentCount) { }
    public static void DrawCircleXY(Vector3 center, float radius, int segmentCount) { }
}

namespace Engine.Rendering;

public sealed partial class Camera
{
    // System.Numerics row-vector convention

    /// <summary>World to camera space (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            m.Translation = Transform.Position;
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space: x, y in -1..1 on screen, z from -1 at the near plane to 1 at the far plane, w = depth.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float range = far - near;
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / range;
        m.M34 = 1f;
        m.M43 = -2f * far * near / range;
        return m;
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        float range = far - near;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = 2f / range;
        m.M43 = -(far + near) / range;
        return m;
    }
}

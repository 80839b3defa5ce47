/*
 * Converts points between world, viewport and screen, builds rays through the view and extracts
 * the planes that bound it. World points pass through camera space, whose z is the depth along the
 * forward axis; that depth stays in the z of viewport and screen points, so the result can be fed
 * back to reach the same world point. The screen methods only scale by the pixel size and hand
 * over to the viewport ones.
 */
namespace Engine.Rendering;

public sealed partial class Camera
{
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        return CameraToViewport(c);
    }

    Vector3 CameraToViewport(Vector3 c)
    {
        float x, y;
        if (Orthographic)
        {
            x = c.X / (OrthographicSize * Aspect);
            y = c.Y / OrthographicSize;
        }
        else
        {
            // The field of view is the full vertical angle in degrees, so PI / 360 yields half of
            // it in radians: 60 gives tan 30°, about 0.577, half the view's height at depth 1.
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            // Points behind the camera mirror through the centre, as a projection does.
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            x = c.X / (z * t * Aspect);
            y = c.Y / (z * t);
        }
        // Maps -1..1 to 0..1. Depth keeps its sign, so callers must check z: a point behind the
        // camera can still land inside 0..1 in x and y.
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / PixelWidth, s.Y / PixelHeight, s.Z);

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        Vector3 c;
        if (Orthographic) c = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, v.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            // The view widens with depth, so at z = 0 every x and y gives the camera's own
            // position.
            c = new Vector3(nx * t * Aspect * v.Z, ny * t * v.Z, v.Z);
        }
        return CameraToWorld(c);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        if (Orthographic)
        {
            var o = CameraToWorld(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane));
            return new Ray(o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        // Kept at z = 1, not unit length, so that multiplying by the near distance lands exactly
        // on the near plane.
        var dirCam = new Vector3(nx * t * Aspect, ny * t, 1f);
        var origin = CameraToWorld(dirCam * NearClipPlane);
        return new Ray(origin, Vector3.Transform(dirCam, Transform.Rotation));
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));

    Vector3 CameraToWorld(Vector3 c) => Transform.Position + Vector3.Transform(c, Transform.Rotation);

    /// <summary>The six planes of the view volume (normals inward): left, right, bottom, top, near, far.</summary>
    public void GetFrustumPlanes(Span<Plane> planes, float? farOverride = null)
    {
        // The override moves just the sixth plane; the other five stay where the camera's own
        // settings put them.
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var m = WorldToCameraMatrix * (Orthographic
            ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, farOverride ?? FarClipPlane)
            : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, farOverride ?? FarClipPlane));
        // Columns of the row-vector matrix are the rows of the clip transform.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when -w <= x, y, z <= w, so w + x >= 0 is the left plane and w - x >=
        // 0 the right. Normalizing makes plane distances come out in world units.
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c4 + c3);
        planes[5] = Norm(c4 - c3);
        static Plane Norm(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }
}

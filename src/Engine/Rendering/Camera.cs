namespace Engine.Rendering;

/// <summary>
/// A view of the scene. Camera space is left-handed like the world: +X right, +Y up, +Z forward.
/// Screen points are pixels from the bottom-left corner (z = distance along the camera's forward axis);
/// viewport points run 0..1 over the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float? aspect;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, orthographic only.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.62f, 0.80f, 0.95f);
    /// <summary>True: clear to the scene's sky colour instead of <see cref="BackgroundColor"/>.</summary>
    public bool ClearToSky { get; set; } = true;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspect = value;
    }
    public void ResetAspect() => aspect = null;

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? Main
    {
        get
        {
            var host = EngineHost.Current;
            if (host == null) return null;
            var cams = host.GetModule<RenderWorld>().Cameras;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).Cameras, this);
    protected override void OnDisable() => RenderWorld.Of(SceneObject.Host).Cameras.Remove(this);

    // ------------------------------------------------------------ matrices (System.Numerics row-vector convention)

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

    // ------------------------------------------------------------ projections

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
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            // Points behind the camera mirror through the centre, as a projection does.
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            x = c.X / (z * t * Aspect);
            y = c.Y / (z * t);
        }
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
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var m = WorldToCameraMatrix * (Orthographic
            ? OrthographicMatrix(OrthographicSize, Aspect, NearClipPlane, farOverride ?? FarClipPlane)
            : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, farOverride ?? FarClipPlane));
        // Columns of the row-vector matrix are the rows of the clip transform.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c4 + c3);
        planes[5] = Norm(c4 - c3);
        static Plane Norm(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }
}

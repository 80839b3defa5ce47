namespace Engine.Rendering;

/// <summary>
/// What a camera can see this frame: its view's sides and a far cut (the far plane, or the end of a fog that hides
/// everything past it). The renderer asks it about meshes, lines, trails, particles, text and shadows alike. It
/// only answers; it never draws or changes what it is asked about.
/// </summary>
public sealed class ViewCull
{
    readonly Plane[] planes = new Plane[6];

    /// <summary>Where the camera is.</summary>
    public Vector3 Eye { get; private set; }
    /// <summary>Nothing whose nearest point is further from the eye than this is seen.</summary>
    public float Far { get; private set; }

    /// <summary>Takes the camera's view; <paramref name="far"/> cuts it shorter than its far plane (a fog's end).</summary>
    public void Set(Camera cam, float far)
    {
        Far = far;
        Eye = cam.Transform.Position;
        cam.GetFrustumPlanes(planes, far);
    }

    /// <summary>Whether a sphere can be seen: inside the view's sides and not past the far cut.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            if (i == 4) continue; // the near plane culls little and costs a test
            if (Plane.DotCoordinate(planes[i], center) < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether a box can be seen (tested as its enclosing sphere).</summary>
    public bool Sees(in Bounds b) => Sees(b.Center, b.Extents.Length());

    /// <summary>Whether a box of points can be seen; false for no points.</summary>
    public bool SeesPoints(ReadOnlySpan<Vector3> points, float pad)
    {
        if (points.Length == 0) return false;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        return Sees((min + max) * 0.5f, (max - min).Length() * 0.5f + pad);
    }
}

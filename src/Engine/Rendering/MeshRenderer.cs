namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? mesh;

    /// <summary>The mesh drawn; a new one is listed for the window to upload ahead of its first sight.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            if (value != null) RenderWorld.Of(SceneObject.Host).MeshArrived(this);
        }
    }

    /// <summary>Set up in one call: mesh and materials.</summary>
    public MeshRenderer Set(Mesh mesh, params Material[] materials)
    {
        Mesh = mesh;
        SharedMaterials = materials;
        return this;
    }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Host).MeshRenderers, this);
    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(SceneObject.Host).MeshRenderers, this);
}

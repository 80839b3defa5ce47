using Core.Extensions;
using Engine.Physics;

namespace DorivIriver.Core;

/// <summary>Builds an invisible box of thin wall colliders around its object, to keep things inside an area.</summary>
public class BoxBoundaryColliderGenerator : Behaviour
{
    /// <summary>Which walls of the box to build, each named by its plane and side.</summary>
    [Flags]
    public enum BoxFace
    {
        XZ_Top = 2,
        XZ_Bottom = 4,
        XY_Top = 8,
        XY_Bottom = 16,
        YZ_Top = 32,
        YZ_Bottom = 64,
        All = 126,
    }

    /// <summary>Inner size of the box, in the object's local units.</summary>
    public float SizeX = 10f, SizeY = 10f, SizeZ = 10f;
    /// <summary>Thickness of every wall.</summary>
    public float Density = 1f;
    public BoxFace FaceFlags = BoxFace.All;
    /// <summary>Lengthens the walls so they overlap at edges and corners.</summary>
    public bool OverlapEdges = true;
    public bool DrawGizmos = true;
    public Color GizmosColor = Color.White;

    /// <summary>Replaces every child of the object with the walls of the chosen faces.</summary>
    public void Generate()
    {
        Clear();
        float d = Density;
        float o = OverlapEdges ? 2f * d : 0f;
        if (Has(BoxFace.XZ_Top)) Wall("XZ_Top", new(SizeX + o, d, SizeZ + o), new(0, d / 2f, 0), new(0, SizeY / 2f, 0));
        if (Has(BoxFace.XZ_Bottom)) Wall("XZ_Bottom", new(SizeX + o, d, SizeZ + o), new(0, -d / 2f, 0), new(0, -SizeY / 2f, 0));
        if (Has(BoxFace.XY_Top)) Wall("XY_Top", new(SizeX + o, SizeY + o, d), new(0, 0, d / 2f), new(0, 0, SizeZ / 2f));
        if (Has(BoxFace.XY_Bottom)) Wall("XY_Bottom", new(SizeX + o, SizeY + o, d), new(0, 0, -d / 2f), new(0, 0, -SizeZ / 2f));
        if (Has(BoxFace.YZ_Top)) Wall("YZ_Top", new(d, SizeY + o, SizeZ + o), new(d / 2f, 0, 0), new(SizeX / 2f, 0, 0));
        if (Has(BoxFace.YZ_Bottom)) Wall("YZ_Bottom", new(d, SizeY + o, SizeZ + o), new(-d / 2f, 0, 0), new(-SizeX / 2f, 0, 0));
    }

    /// <summary>Destroys every child at once.</summary>
    public void Clear() => Transform.DestroyChildsAllImmidietly();

    bool Has(BoxFace face) => (FaceFlags & face) == face;

    void Wall(string name, Vector3 size, Vector3 center, Vector3 localPosition)
    {
        var wall = new SceneObject(name);
        // In the box's own frame (not the world's): a turned or scaled box keeps closed walls.
        wall.Transform.SetParent(Transform, false);
        wall.Transform.LocalPosition = localPosition;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }
}

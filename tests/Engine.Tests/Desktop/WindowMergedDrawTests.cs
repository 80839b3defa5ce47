using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Tests;

/// <summary>Small meshes drawn merged (moved and lit on the processor) look as they do drawn instanced, through either instanced variant.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowMergedDrawTests
{
    static MeshRenderer Put(Mesh mesh, Material mat, Vector3 at, Vector3 euler, Vector3? scale = null)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quat.Euler(euler);
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Set(mesh, mat);
        return r;
    }

    /// <summary>A box whose two halves are two parts with their own materials.</summary>
    static Mesh TwoPartBox()
    {
        var box = Meshes.Box(1f);
        var tris = box.Triangles;
        var mesh = new Mesh("two-part box") { Vertices = box.Vertices, Normals = box.Normals };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Parts of every kind the merge takes (flat and smooth, lit and unlit, tinted, squashed and turned, mirrored, two parts of
    /// one mesh, a later queue, deep in the fog, far detail) and of every kind it leaves instanced (big,
    /// double-sided, see-through).
    /// </summary>
    static (int Merged, int MergedCorners) BuildScene(RenderSettings settings)
    {
        settings.FogStart = 6f;
        settings.FogEnd = 30f;
        var sun = new SceneObject("sun");
        sun.Transform.Rotation = Quat.Euler(new Vector3(50f, 30f, 0f));
        sun.AddComponent<Light>();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 4f, -7f);
        cam.Transform.Rotation = Quat.Euler(new Vector3(22f, 0f, 0f));
        cam.AddComponent<Camera>();

        var box = Meshes.Box(0.8f);
        var ball = Meshes.Sphere(0.5f, 0);
        var pill = Meshes.Capsule(0.3f, 1.2f, 6, 1);
        var split = TwoPartBox();
        var red = new Material(Color.FromHex(0xE8413C), "red");
        var smooth = new Material(Color.FromHex(0x3CB8E8), "smooth") { FlatShading = false };
        var unlit = new Material(Color.FromHex(0xF0C040), "unlit") { Shader = Engine.Rendering.Shader.Unlit };
        var late = new Material(Color.FromHex(0x9B4DFF), "late queue") { RenderQueue = 5 };
        var green = new Material(Color.FromHex(0x4CC85C), "green");
        int merged = 0, corners = 0;
        void Count(Mesh m, int parts = 1) { merged += parts; corners += m.TriangleCount * 3; }

        for (int i = 0; i < 5; i++)
        {
            // squashed and turned: the balls' normals must follow the inverse-transpose
            Put(box, red, new Vector3(i * 1.4f - 2.8f, 0.6f, 0f), new Vector3(i * 25f, i * 40f, 10f), new Vector3(1f + i * 0.3f, 0.6f, 1.2f)); Count(box);
            Put(ball, green, new Vector3(i * 1.4f - 2.8f, 0.6f, 2f), new Vector3(i * 15f, i * 30f, 0f), new Vector3(1.6f, 0.6f, 1f)); Count(ball);
            Put(pill, smooth, new Vector3(i * 1.4f - 2.8f, 1f, 4f), new Vector3(0f, 0f, i * 20f)); Count(pill);
        }
        var tinted = Put(box, red, new Vector3(-1.5f, 2.2f, 1f), new Vector3(30f, 30f, 0f));
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperties.Color, Color.FromHex(0x2050F0));
        block.SetColor(ShaderProperties.ColorOverride, new Color(1f, 1f, 1f, 0.45f));
        tinted.SetPropertyBlock(block);
        Count(box);
        Put(box, unlit, new Vector3(0f, 2.2f, 1f), new Vector3(10f, 45f, 0f)); Count(box);
        Put(box, late, new Vector3(1.5f, 2.2f, 1f), new Vector3(0f, 20f, 20f)); Count(box);
        // mirrored: its triangles turn the other way round in the world
        Put(box, red, new Vector3(-0.6f, 3.4f, 1.5f), new Vector3(15f, 30f, 0f), new Vector3(-0.9f, 0.9f, 0.9f)); Count(box);
        Put(split, green, new Vector3(3f, 2.2f, 1f), new Vector3(20f, 60f, 0f)).SharedMaterials = [green, red]; Count(split, 2);
        // in the fog, one drawn from its far detail
        var far = Meshes.Sphere(0.5f, 1);
        far.FarDetail = ball;
        far.FarDetailDistance = 14f;
        for (int i = 0; i < 4; i++) Put(box, red, new Vector3(i * 3f - 4.5f, 1f, 10f + i * 5f), new Vector3(0f, i * 35f, 0f), new Vector3(2f));
        Count(box); Count(box); Count(box); Count(box);
        Put(far, green, new Vector3(4f, 1.5f, 16f), Vector3.Zero, new Vector3(2f)); Count(ball);

        // left instanced
        Put(Meshes.Plane(40f, 40f, 8), green, Vector3.Zero, Vector3.Zero);
        Put(Meshes.Sphere(0.7f, 2), red, new Vector3(-3f, 1.2f, 6f), Vector3.Zero);
        Put(box, new Material(Color.FromHex(0xFFFFFF), "two faces") { DoubleSided = true }, new Vector3(3f, 0.5f, -1f), new Vector3(0f, 30f, 0f));
        Put(ball, new Material(Color.FromHex(0x2F7BFF, 0.5f), "glass") { Transparent = true }, new Vector3(0f, 1.2f, -2f), Vector3.Zero);
        return (merged, corners);
    }

    static Color32[] Shot(DesktopWindow window, string path) => WindowPictures.Shot(window, path);

    [DisplayFact]
    public void Small_meshes_drawn_merged_look_as_they_do_instanced_and_the_counters_say_what_was_merged()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "merged draw test", FrameRate = 0 });
        var settings = host.GetModule<RenderWorld>().Settings;
        var (merged, corners) = BuildScene(settings);
        var renderer = window.Drawer.Find<SceneRenderer>()!;
        // left behind when the pictures differ, for a look
        string dir = Path.Combine(Path.GetTempPath(), "korvath-merged-" + Environment.ProcessId);
        renderer.MergeCornerLimit = 0;
        for (int i = 0; i < 5; i++) Assert.True(window.RunFrame());
        var instanced = Shot(window, Path.Combine(dir, "instanced.png"));
        var one = renderer.Counters;
        // the single-sided parts through the variant that carries a back colour too: the very same pixels
        renderer.OneSidedVariant = false;
        for (int i = 0; i < 2; i++) Assert.True(window.RunFrame());
        var twoSided = Shot(window, Path.Combine(dir, "two-sided.png"));
        renderer.OneSidedVariant = true;
        int unlike = 0;
        for (int i = 0; i < instanced.Length; i++)
            if (instanced[i].R != twoSided[i].R || instanced[i].G != twoSided[i].G || instanced[i].B != twoSided[i].B) unlike++;
        Assert.True(unlike == 0, $"{unlike} pixels differ between the instanced variants; pictures in {dir}");
        renderer.MergeCornerLimit = SceneRenderer.DefaultMergeCornerLimit;
        for (int i = 0; i < 5; i++) Assert.True(window.RunFrame());
        var together = Shot(window, Path.Combine(dir, "merged.png"));
        var two = renderer.Counters;

        Assert.True(one.MergedParts == 0 && one.MergedVertices == 0, $"instanced: {one}");
        Assert.Equal(1, two.FarDetail);
        Assert.Equal(merged, two.MergedParts);
        // the merged path leaves out the triangles facing away, which the instanced draw hands to the rasteriser
        Assert.True(two.BackFaces > corners / 3 / 4, $"merged: {two}");
        Assert.Equal(corners, two.MergedVertices + 3 * two.BackFaces);
        // the same parts and triangles either way; merged: a call per render queue (0 and 5), and one each for
        // the ground, the big ball, the double-sided box and the glass; instanced: a call per mesh part and state
        Assert.Equal(one.Instances, two.Instances);
        Assert.Equal(one.Triangles, two.Triangles + two.BackFaces);
        Assert.Equal(2 + 4, two.DrawCalls);
        Assert.Equal(11, one.DrawCalls);

        var sky = (Color32)settings.SkyColor;
        int drawn = 0, differ = 0;
        long sum = 0;
        for (int i = 0; i < instanced.Length; i++)
        {
            var a = instanced[i]; var b = together[i];
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            sum += d;
            if (d > 3) differ++;
            if (Math.Abs(a.R - sky.R) + Math.Abs(a.G - sky.G) + Math.Abs(a.B - sky.B) > 12) drawn++;
        }
        Assert.True(drawn > instanced.Length / 3, $"only {drawn} of {instanced.Length} pixels show the scene");
        // the processor's sums may round an edge pixel the other way, never a face's light, colour or fog
        Assert.True(differ <= instanced.Length / 500, $"{differ} of {instanced.Length} pixels differ by more than 3 (mean difference {sum / (double)instanced.Length:0.000}); pictures in {dir}");
        Assert.True(sum / (double)instanced.Length < 0.1, $"mean difference {sum / (double)instanced.Length:0.000}; pictures in {dir}");
        Directory.Delete(dir, true);
    }
}

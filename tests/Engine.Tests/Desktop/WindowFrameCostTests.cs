/*
 * Opens a real window and checks that drawing a busy scene allocates nothing on the calling
 * thread's heap, and that the placeholder layer is asked for its text while no camera draws but
 * not afterwards. One frame runs in an empty world, then BuildScene fills it through Shape and
 * Spin. Frames then run until the moving parts settle, because anything allocated while they grow
 * would spoil the measured zero. Scene objects are created without naming a host, so the host must
 * be open before BuildScene runs.
 */
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>What a drawn frame of the window costs the heap, and what it paints under the 3D picture.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowFrameCostTests
{
    static SceneObject Shape(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Set(mesh, mat);
        return o;
    }

    /// <summary>Everything the renderer draws: meshes opaque and see-through, a line, a trail, sparks, text and a shadow.</summary>
    static void BuildScene()
    {
        var ground = Shape("ground", Meshes.Plane(60f, 60f, 4), new Material(Color.FromHex(0x7CB35C), "ground"), Vector3.Zero);
        ground.AddComponent<GroundCollider>();
        for (int i = 0; i < 8; i++) Shape("box", Meshes.Box(1f), new Material(Color.FromHex(0xE8413C), "box"), new Vector3(i * 1.5f - 5f, 0.5f, 4f));
        Shape("glass", Meshes.Sphere(0.8f, 1), new Material(Color.FromHex(0x2F7BFF, 0.5f), "glass") { Transparent = true }, new Vector3(0f, 1f, 2f));
        var unit = Shape("unit", Meshes.Capsule(0.5f, 1.8f, 8, 2), new Material(Color.FromHex(0x9B4DFF), "unit"), new Vector3(2f, 0f, 1f));
        unit.AddComponent<BlobShadow>();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3f, 0.2f, 0f), new Vector3(0f, 0.2f, 3f), new Vector3(3f, 0.2f, 0f)]);
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.SceneObject.AddComponent<Spin>();
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        // At 60 a second and lives of 0.4 to 0.6 seconds, about 30 sparks are alive once births
        // and deaths balance.
        sparks.EmissionRate = 60f;
        sparks.StartLifetimeMin = 0.4f; sparks.StartLifetimeMax = 0.6f;
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.Transform.Position = new Vector3(0f, 3f, 3f);
        text.Text = "two\nlines";
        new SceneObject("sun").AddComponent<Light>();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5f, -8f);
        cam.Transform.Rotation = Quat.Euler(new Vector3(25f, 0f, 0f));
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Moves the trail's object round a circle of radius 3, one turn in about 2.1 seconds, so the
    /// trail has a path to draw in the measured frames.
    /// </summary>
    sealed class Spin : Behaviour
    {
        float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(t * 3f) * 3f, 1f, MathF.Cos(t * 3f) * 3f);
        }
    }

    [DisplayFact]
    public void A_drawn_frame_allocates_nothing_and_nothing_is_painted_under_the_camera()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        // uncapped, as the benchmark runs it: no frame waits for the display
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "frame cost test", FrameRate = 0 });
        int described = 0;
        window.Drawer.Add(new PlaceholderLayer(_ => { described++; return "status"; }));

        // with no camera, the placeholder stands in for the picture
        Assert.True(window.RunFrame());
        Assert.True(described > 0, "the placeholder was not drawn though no camera draws");

        BuildScene();
        // long enough in game time for the trail and the sparks to reach their full length and count
        double warmUntil = host.TimeState.UnscaledTime + 2.5;
        while (host.TimeState.UnscaledTime < warmUntil) Assert.True(window.RunFrame());
        described = 0;
        long allocated = 0;
        for (int i = 0; i < 120; i++)
        {
            // The counter covers this thread alone, and the two readings enclose just the frame
            // and its assertion, so work done elsewhere in the test is not charged.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(window.RunFrame());
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, described);
        Assert.Equal(0, allocated);
        // A frame that drew nothing would also cost zero bytes, so the counters must show draw
        // calls, live particles and the single shadow, which belongs to the unit.
        var c = window.Drawer.Find<SceneRenderer>()!.Counters;
        Assert.True(c.DrawCalls > 0 && c.Particles > 0 && c.Shadows == 1, $"drawn: {c}");
    }
}

using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>What the window's renderer leaves out: effects behind the camera, and near detail far away.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowCullingTests
{
    static void Effects(Vector3 at)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([at + new Vector3(-1f, 0f, 0f), at + new Vector3(1f, 0f, 0f)]);
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.Transform.Position = at + Vector3.UnitY;
        text.Text = "here";
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = at;
        sparks.EmissionRate = 40f;
        sparks.StartLifetimeMin = 1f; sparks.StartLifetimeMax = 1f;
    }

    [DisplayFact]
    public void Effects_behind_the_camera_are_not_drawn_and_far_meshes_draw_their_far_detail()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "culling test", FrameRate = 0 });
        new SceneObject("sun").AddComponent<Light>();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        cam.AddComponent<Camera>();
        var mat = new Material(Color.FromHex(0xE8413C), "unit");
        var head = Meshes.Sphere(0.5f, 2);
        head.FarDetail = Meshes.Sphere(0.5f, 0);
        head.FarDetailDistance = 30f;
        foreach (float z in new[] { 6f, 50f })
        {
            var o = new SceneObject("head");
            o.Transform.Position = new Vector3(0f, 2f, z);
            o.AddComponent<MeshRenderer>().Set(head, mat);
        }

        // long enough in game time for the sparks to reach their full count
        void RunFor(double seconds)
        {
            double until = host.TimeState.UnscaledTime + seconds;
            while (host.TimeState.UnscaledTime < until) Assert.True(window.RunFrame());
        }
        Effects(new Vector3(0f, 2f, 8f));
        RunFor(1.5);
        var seen = window.Drawer.Find<SceneRenderer>()!.Counters;
        Assert.True(seen.EffectsCulled == 0 && seen.Particles >= 20, $"with everything in view: {seen}");
        // the near head at full detail, the far one from its plainer mesh (drawn merged, less the side facing away)
        Assert.Equal(1, seen.FarDetail);
        Assert.Equal(320 + 20, seen.Triangles + seen.BackFaces);

        Effects(new Vector3(0f, 2f, -8f));
        RunFor(1.5);
        var behind = window.Drawer.Find<SceneRenderer>()!.Counters;
        // the line, the label and every spark of the second set, and nothing of the first
        Assert.True(behind.EffectsCulled >= 2 + seen.Particles / 2, $"with a second set behind the camera: {behind}; in view alone: {seen}");
        Assert.InRange(behind.Particles, seen.Particles * 2 / 3, seen.Particles * 3 / 2);
        Assert.Equal(seen.Triangles + seen.BackFaces, behind.Triangles + behind.BackFaces);
    }
}

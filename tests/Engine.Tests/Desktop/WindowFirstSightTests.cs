using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>
/// What a level builds before its first frame (units asleep in their spots, a reserve parked by its template) comes
/// into sight without the frame paying for it: its meshes, near and far, and their batches were made ready at load.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowFirstSightTests
{
    const int Crowd = 24;

    static Mesh FreshUnitMesh()
    {
        // big enough to be instanced rather than merged, with a plain far look that is merged
        var near = Meshes.Sphere(0.5f, 2);
        near.FarDetail = Meshes.Box(0.8f);
        near.FarDetailDistance = 20f;
        return near;
    }

    [DisplayFact]
    public void Units_built_before_the_first_frame_and_a_parked_reserve_come_into_sight_allocating_nothing()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "first sight test", FrameRate = 0 });

        // the level: a unit type out of sight, and a shot type whose trees wait parked; nothing drawn yet
        var unitMesh = FreshUnitMesh();
        var unitMat = new Material(Color.FromHex(0x9B4DFF), "unit");
        var units = new List<SceneObject>();
        for (int i = 0; i < Crowd; i++)
        {
            var u = new SceneObject("unit");
            u.Transform.Position = new Vector3(i * 0.4f, 0f, -50f);
            u.AddComponent<MeshRenderer>().Set(unitMesh, unitMat);
            units.Add(u);
        }
        var shotMesh = Meshes.Sphere(0.3f, 2);
        var shotMat = new Material(Color.FromHex(0xE8413C), "shot");
        var shots = new Template<MeshRenderer>("test/first-sight-shot", () => new SceneObject("shot").AddComponent<MeshRenderer>().Set(shotMesh, shotMat)) { Recycles = true };
        shots.Reserve(Crowd);
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, -1f, 6f);
        floor.AddComponent<MeshRenderer>().Set(Meshes.Box(2f), new Material(Color.FromHex(0x7CB35C), "floor"));
        // an instanced prop in sight from the start too, so the frame's sorting is warm
        var prop = new SceneObject("prop");
        prop.Transform.Position = new Vector3(2f, 0f, 8f);
        prop.AddComponent<MeshRenderer>().Set(Meshes.Sphere(0.6f, 2), new Material(Color.FromHex(0x2F7BFF), "prop"));
        for (int i = 0; i < 3; i++) Assert.True(window.RunFrame());
        var renderer = window.Drawer.Find<SceneRenderer>()!;
        int uploaded = renderer.GpuMeshCount;

        // the shots are taken and the units walk into sight: the crowd near, then far, where its plainer look shows
        var taken = new List<MeshRenderer>();
        for (int i = 0; i < Crowd; i++) taken.Add(shots.Instantiate(new Vector3(i * 0.3f - 3f, 1f, 6f), Quaternion.Identity));
        for (int i = 0; i < Crowd; i++) units[i].Transform.Position = new Vector3(i * 0.3f - 3f, 0f, 5f);
        long total = 0;
        int first = -1;
        for (int frame = 0; frame < 130; frame++)
        {
            if (frame == 60)
                for (int i = 0; i < Crowd; i++) units[i].Transform.Position = new Vector3(i * 1.2f - 14f, 0f, 30f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(window.RunFrame());
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d != 0 && first < 0) first = frame;
            total += d;
        }
        Assert.True(total == 0, $"{total} B allocated, the first at frame {first} of 130");
        Assert.Equal(uploaded, renderer.GpuMeshCount);
        Assert.True(renderer.Counters.FarDetail > 0, $"the far look was not drawn: {renderer.Counters}");
        GC.KeepAlive(taken);
    }
}

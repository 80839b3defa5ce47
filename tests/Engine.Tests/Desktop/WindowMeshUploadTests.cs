using System.Runtime.CompilerServices;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>Meshes go to the GPU before their first sight, stay there while they live, and leave once they are gone.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowMeshUploadTests
{
    [DisplayFact]
    public void An_asleep_renderers_mesh_is_uploaded_ahead_kept_while_unseen_and_freed_once_dropped()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "mesh upload test", FrameRate = 0 });
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var renderer = window.Drawer.Find<SceneRenderer>()!;
        // a box in sight from the start, so the drawing itself is warm
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        crate.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), new Material(Color.FromHex(0x7CB35C), "crate"));
        for (int i = 0; i < 3; i++) Assert.True(window.RunFrame());
        int before = renderer.GpuMeshCount;

        // a pooled shot built asleep, as a level's reserve builds them
        var shot = new StrongBox<SceneObject?>();
        BuildAsleep(shot);
        Assert.True(window.RunFrame());
        Assert.Equal(before + 1, renderer.GpuMeshCount);

        // unseen for longer than any sweep, it stays: taking it later uploads nothing
        for (int i = 0; i < 400; i++) Assert.True(window.RunFrame());
        Assert.Equal(before + 1, renderer.GpuMeshCount);
        Wake(shot);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(window.RunFrame());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(before + 1, renderer.GpuMeshCount);

        // dropped with its object, its upload is freed at a later sweep
        Drop(shot);
        for (int round = 0; round < 10 && renderer.GpuMeshCount > before; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < 130; i++) Assert.True(window.RunFrame());
        }
        Assert.Equal(before, renderer.GpuMeshCount);
    }

    // out of line and held only by the box, so nothing on the test's own stack keeps the shot or its mesh alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void BuildAsleep(StrongBox<SceneObject?> box)
    {
        var shot = new SceneObject("shot");
        shot.Transform.Position = new Vector3(1f, 0f, 5f);
        shot.SetActive(false);
        shot.AddComponent<MeshRenderer>().Set(Meshes.Box(0.3f), new Material(Color.FromHex(0xE8413C), "shot"));
        box.Value = shot;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Wake(StrongBox<SceneObject?> box) => box.Value!.SetActive(true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Drop(StrongBox<SceneObject?> box)
    {
        EngineObject.DestroyImmediate(box.Value);
        box.Value = null;
    }
}

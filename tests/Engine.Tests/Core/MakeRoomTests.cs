using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests;

/// <summary>A host that made room for all it holds: waking what slept (a stage's units, their labels and bars) grows none of its lists.</summary>
public class MakeRoomTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waking_all_that_slept_grows_no_list_once_the_host_made_room(bool madeRoom)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        // a stage's monsters, built switched off with the level: a behaviour that updates, a body, a label, a bar
        var sleepers = new List<SceneObject>();
        for (int i = 0; i < 80; i++)
        {
            var o = new SceneObject("sleeper");
            o.SetActive(false);
            o.AddComponent<Spark>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<TextMesh>();
            o.AddComponent<LineRenderer>();
            var bar = SceneObject.Create<RectTransform>("bar");
            bar.Transform.SetParent(o.Transform, false);
            bar.AddComponent<Canvas>();
            sleepers.Add(o);
        }
        // the level's own interface and drawing were there before
        host.GetModule<UISystem>();
        RenderWorld.Of(host);
        host.Frame();
        if (madeRoom) host.MakeRoomForAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sleepers.Count; i++) sleepers[i].SetActive(true);
        host.Frame();
        long woke = GC.GetAllocatedBytesForCurrentThread() - before;
        if (madeRoom) Assert.Equal(0, woke);
        else Assert.True(woke > 0, "the lists had room without being asked: this test shows nothing");
        Assert.All(sleepers, s => Assert.Equal(1, s.GetComponent<Spark>()!.Frames));
        Assert.Equal(sleepers.Count, RenderWorld.Of(host).AllTexts.Count);
    }
}

/*
 * Checks that the bot's kept scene search gives the same answers as a fresh one and costs no
 * memory while it does. Each test builds its own headless host, changes the scene, usually runs a
 * frame so the change takes hold, then asks a SceneScanner and compares. One test walks a collider
 * through its whole life, recycling included, one measures allocations over several rounds of
 * recycled markers, and one moves a child between parents.
 */
using Content.Bot;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The bot's kept search must see what a fresh search of the scene sees, whatever happened in between.</summary>
public class SceneScannerTests
{
    /// <summary>
    /// Recycles makes Destroy park the object for the next Instantiate, which the test confirms
    /// through ParkedCount and Assert.Same. The "glow" child carries no collider, so one shot adds
    /// one entry to a collider search.
    /// </summary>
    static readonly Template<SphereCollider> Shot = new("scanner/shot", () =>
    {
        var o = new SceneObject("shot");
        var c = o.AddComponent<SphereCollider>();
        new SceneObject("glow").Transform.SetParent(o.Transform, false);
        return c;
    })
    { Recycles = true };

    /// <summary>
    /// Compares the two results element by element, so the kept list must match the fresh one in
    /// order as well as in content.
    /// </summary>
    static void Same(EngineHost host, SceneScanner scan)
    {
        Assert.Equal(host.FindObjectsOfType<SphereCollider>(), scan.Find<SphereCollider>(host));
    }

    [Fact]
    public void Kept_results_follow_objects_made_switched_parked_taken_again_and_destroyed()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scan = new SceneScanner();
        var a = new SceneObject("a").AddComponent<SphereCollider>();
        var b = new SceneObject("b").AddComponent<SphereCollider>();
        host.Frame();
        Same(host, scan);
        // Baseline for the check below: the count is read after the first search, so any later
        // rise means the scanner searched again in an unchanged scene.
        int searches = scan.Searches;

        // nothing comes or goes: no new search, and none of it allocates
        host.Frame();
        Same(host, scan);
        // Runs outside the measured span, so that one-time costs such as compiling the method on
        // its first call are not counted.
        scan.Find<SphereCollider>(host);
        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            host.Frame();
            // Only the bytes allocated by Find are summed; the frame before it is left out, since
            // the engine's own work is not what is tested.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scan.Find<SphereCollider>(host);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(searches, scan.Searches);

        a.SceneObject.SetActive(false);
        host.Frame();
        Same(host, scan);
        a.SceneObject.SetActive(true);
        host.Frame();
        Same(host, scan);

        var shot = Shot.Instantiate(Vector3.Zero, Quaternion.Identity);
        host.Frame();
        Same(host, scan);
        EngineObject.Destroy(shot.SceneObject);
        host.Frame();
        // The destroyed shot is parked, not gone. A kept list could still hold a live reference to
        // it, which is why the comparison follows both here and after it is taken out again.
        Assert.Equal(1, host.ParkedCount(Shot));
        Same(host, scan);
        var again = Shot.Instantiate(Vector3.One, Quaternion.Identity);
        Assert.Same(shot, again);
        host.Frame();
        Same(host, scan);

        b.SceneObject.AddComponent<SphereCollider>();
        host.Frame();
        Same(host, scan);
        // Destroys the first collider only: the object "b" lives on with the second collider added
        // just above.
        EngineObject.Destroy(b);
        host.Frame();
        Same(host, scan);
        EngineObject.Destroy(a.SceneObject);
        host.Frame();
        Same(host, scan);
        // Two remain: the shot taken the second time and the collider added later to "b". Those
        // first put on "a" and "b" are destroyed. The fixed number guards against both searches
        // being wrong in the same way.
        Assert.Equal(2, scan.Find<SphereCollider>(host).Count);
    }

    /// <summary>
    /// A boss's shell markers as the bot sees them: reserved with the level, searched for as it loads, then taken,
    /// parked and taken again while other objects come and go. Nothing the bot asks after allocates.
    /// </summary>
    [Fact]
    public void A_scan_prepared_at_load_follows_a_fights_markers_without_allocating()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var marker = new Template<SphereCollider>("scanner/marker", () =>
        {
            var o = new SceneObject("marker");
            var c = o.AddComponent<SphereCollider>();
            var look = new SceneObject("look");
            look.Transform.SetParent(o.Transform, false);
            look.AddComponent<MeshRenderer>();
            return c;
        })
        { Recycles = true };
        // Four copies match the four taken in each round, and they are reserved before the scan is
        // prepared, in the order a level load would have it.
        marker.Reserve(4);
        var scan = new SceneScanner();
        scan.PrepareChildren<SphereCollider, MeshRenderer>(host);
        host.Frame();
        var taken = new List<SphereCollider>(4);
        long allocated = 0;
        int lookless = 0;
        // Measures one full question: the search and the child lookup for each marker found. A
        // wrong child count is tallied in lookless and asserted at the end, which keeps the
        // assertion's own work out of the measured span.
        void Ask()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var m in scan.Find<SphereCollider>(host))
                if (scan.ChildrenOf<MeshRenderer>(host, m).Count != 1) lookless++;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 4; i++) taken.Add(marker.Instantiate(new Vector3(i, 0, 0), Quaternion.Identity));
            host.Frame();
            Ask();
            // Still four in the second and third rounds, so markers parked and taken again are
            // neither lost nor listed twice.
            Assert.Equal(4, scan.Find<SphereCollider>(host).Count);
            foreach (var m in taken) EngineObject.Destroy(m.SceneObject);
            taken.Clear();
            // something else comes and goes meanwhile: the scan searches again and lets the parked markers' lists go
            var other = new SceneObject("other");
            host.Frame();
            Ask();
            EngineObject.Destroy(other);
            host.Frame();
        }
        Assert.Equal(0, lookless);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Kept_children_follow_a_child_moved_to_another_parent()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var scan = new SceneScanner();
        var owner = new SceneObject("owner").AddComponent<SphereCollider>();
        var other = new SceneObject("other").AddComponent<SphereCollider>();
        var mark = new SceneObject("mark");
        var renderer = mark.AddComponent<MeshRenderer>();
        host.Frame();
        // Asking before the move leaves the scanner with an empty answer that the move must make
        // stale. No frame runs between the later steps, so a new parent has to show at once.
        Assert.Empty(scan.ChildrenOf<MeshRenderer>(host, owner));
        mark.Transform.SetParent(owner.Transform, false);
        Assert.Equal(new Component[] { renderer }, scan.ChildrenOf<MeshRenderer>(host, owner));
        mark.Transform.SetParent(other.Transform, false);
        Assert.Empty(scan.ChildrenOf<MeshRenderer>(host, owner));
        Assert.Equal(new Component[] { renderer }, scan.ChildrenOf<MeshRenderer>(host, other));
    }
}

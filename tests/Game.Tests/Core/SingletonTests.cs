/*
 * Checks how a Singleton class finds its one instance: Instance searches the scene, keeps what it
 * found and creates an object with a warning when there is none, while HasInstance only looks.
 * Every test opens its own EngineHost, which gives it an empty scene and a log of its own to count
 * warnings in.
 */
using DorivIriver.Core;

namespace Game.Tests;

public class SingletonTests
{
    public sealed class Manager : Singleton<Manager> { }

    const string NoInstance = "There is no instance of [Manager] script at scene! It will be created automatically!";
    const string MoreThanOne = "There are more than one instances of [Manager] at scene!";

    [Fact]
    public void Missing_instance_is_created_on_an_object_named_after_the_class_and_found_afterwards()
    {
        using var host = EngineHost.CreateHeadless();
        Assert.False(Manager.HasInstance);
        var first = Manager.Instance;
        Assert.Equal("Manager", first.SceneObject.Name);
        Assert.Equal(new[] { NoInstance }, host.Log.Warnings.Select(w => w.Message));

        // The second read returns the kept instance, so no second warning is logged.
        Assert.Same(first, Manager.Instance);
        Assert.Single(host.Log.Warnings);
        Assert.True(Manager.HasInstance);
    }

    [Fact]
    public void Two_instances_warn_once_and_the_first_found_is_kept()
    {
        using var host = EngineHost.CreateHeadless();
        var a = new SceneObject("a").AddComponent<Manager>();
        new SceneObject("b").AddComponent<Manager>();
        Assert.Same(a, Manager.Instance);
        // The duplicate is noticed only while searching; this read uses the kept instance and
        // stays silent.
        Assert.Same(a, Manager.Instance);
        Assert.Equal(new[] { MoreThanOne }, host.Log.Warnings.Select(w => w.Message));
    }

    [Fact]
    public void Destroyed_instance_counts_as_absent_and_each_host_starts_without_one()
    {
        Manager old;
        using (EngineHost.CreateHeadless())
        {
            old = new SceneObject("a").AddComponent<Manager>();
            Assert.Same(old, Manager.Instance);
            // The object is gone at once although it was the kept instance, so the next read has
            // to search again and find b.
            EngineObject.DestroyImmediate(old.SceneObject);
            var b = new SceneObject("b").AddComponent<Manager>();
            Assert.Same(b, Manager.Instance);
        }
        using (var host = EngineHost.CreateHeadless())
        {
            // b was alive and kept when its host was disposed, so false here shows that neither
            // scene nor kept instance crosses over.
            Assert.False(Manager.HasInstance);
            var fresh = new SceneObject("c").AddComponent<Manager>();
            Assert.Same(fresh, Manager.Instance);
            Assert.Empty(host.Log.Warnings);
        }
    }

    [Fact]
    public void HasInstance_neither_caches_nor_creates_and_ignores_inactive_objects()
    {
        using var host = EngineHost.CreateHeadless();
        var o = new SceneObject("off");
        o.AddComponent<Manager>();
        // The component still exists; only its object is switched off, and that is enough to hide
        // it from the search.
        o.SetActive(false);
        Assert.False(Manager.HasInstance);
        Assert.Empty(host.Log.Warnings);
        o.SetActive(true);
        Assert.True(Manager.HasInstance);
    }
}

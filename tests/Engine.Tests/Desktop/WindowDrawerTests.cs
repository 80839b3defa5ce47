/*
 * Checks the window drawer's layer list without opening a window: sorting by order, ties,
 * duplicates and removal.
 */
using Engine.Desktop;

namespace Engine.Tests;

public class WindowDrawerTests
{
    sealed class Layer(string name, int order) : IDrawLayer
    {
        public int Order => order;
        public void Draw(EngineHost host) { }
        public override string ToString() => name;
    }

    [Fact]
    public void LayersDrawInAscendingOrderAndEqualOrdersInTheOrderTheyCame()
    {
        var drawer = new WindowDrawer();
        var ui = new Layer("ui", 100);
        var scene = new Layer("scene", 0);
        var overlay = new Layer("overlay", 100);
        var placeholder = new PlaceholderLayer(null);
        // The scene is offered twice but must be listed once. The placeholder comes after it yet
        // must sort ahead, so its order has to be below 0.
        foreach (var l in new IDrawLayer[] { ui, scene, placeholder, overlay, scene }) drawer.Add(l);
        Assert.Equal(new IDrawLayer[] { placeholder, scene, ui, overlay }, drawer.Layers);

        Assert.Equal(1, drawer.RemoveAll<PlaceholderLayer>());
        Assert.True(drawer.Remove(ui));
        Assert.Equal(new IDrawLayer[] { scene, overlay }, drawer.Layers);
    }
}

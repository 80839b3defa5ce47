/*
 * Checks which colours a renderer draws with, given its materials, a property block for the whole
 * renderer and blocks for single slots. Colors asks the renderer for a slot's final main colour
 * and tint, so the tests see the outcome of that layering rather than the stored values. Other
 * tests cover sharing: a change to a shared material reaches its users, while an own copy or a
 * copied material stays apart. The host must exist before Make creates a scene object.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class RenderingMaterialTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Flash = new(1, 1, 1, 0.47f);

    /// <summary>
    /// Gives the mesh one submesh per material so each slot has something to draw, with at least
    /// one when no material is passed.
    /// </summary>
    static MeshRenderer Make(params Material[] mats)
    {
        var mesh = Meshes.Box(1f);
        mesh.SubMeshCount = Math.Max(1, mats.Length);
        return new SceneObject("R").AddComponent<MeshRenderer>().Set(mesh, mats);
    }

    /// <summary>
    /// Joins the two out values into a tuple, so one assertion compares main colour and tint
    /// together.
    /// </summary>
    static (Color main, Color tint) Colors(Renderer r, int slot) { r.GetDrawColors(slot, out var m, out var t); return (m, t); }

    [Fact]
    public void A_renderer_draws_its_material_colours_until_a_block_overrides_them()
    {
        var mat = new Material(Red);
        var r = Make(mat);
        Assert.Equal((Red, ShaderProperties.NoOverride), Colors(r, 0));
        Assert.Equal(new Color(1, 1, 1, 0), mat.GetColor("_ColorOverride"));

        var block = new MaterialPropertyBlock();
        block.SetColor("_ColorOverride", Flash);
        r.SetPropertyBlock(block);
        Assert.Equal((Red, Flash), Colors(r, 0));
        // The renderer keeps a copy: changing the block later changes nothing until it is set again.
        block.SetColor("_ColorOverride", Blue);
        Assert.Equal(Flash, Colors(r, 0).tint);

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Flash, read.GetColor("_ColorOverride"));
        // Reading back returns what the block set and nothing from the material, whose own _Color
        // is red.
        Assert.False(read.HasColor("_Color"));

        r.SetPropertyBlock(null);
        Assert.Equal((Red, ShaderProperties.NoOverride), Colors(r, 0));
        // `read` still holds Flash from the earlier call, so this also shows that reading from a
        // renderer without a block empties the target.
        r.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void A_slot_block_changes_only_its_slot_and_wins_over_the_renderer_block()
    {
        var r = Make(new Material(Red), new Material(Blue));
        var whole = new MaterialPropertyBlock();
        whole.SetColor("_Color", Color.White);
        r.SetPropertyBlock(whole);
        var slot = new MaterialPropertyBlock();
        slot.SetColor("_ColorOverride", Flash);
        slot.SetColor("_Color", Color.Black);
        r.SetPropertyBlock(slot, 1);
        Assert.Equal((Color.White, ShaderProperties.NoOverride), Colors(r, 0));
        Assert.Equal((Color.Black, Flash), Colors(r, 1));

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read, 1);
        Assert.Equal(Flash, read.GetColor("_ColorOverride"));
        // Slot 0 draws white through the renderer's block, but a slot read reports the slot's own
        // block, which is empty here.
        r.GetPropertyBlock(read, 0);
        Assert.True(read.IsEmpty);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetPropertyBlock(slot, -1));
    }

    [Fact]
    public void Shared_materials_change_every_user_and_an_own_copy_changes_one()
    {
        var shared = new Material(Red, "Shared");
        var a = Make(shared);
        var b = Make(shared);
        // Set after both renderers were made, so they must look the colour up when asked instead
        // of keeping it from creation.
        shared.SetColor("_ColorOverride", Flash);
        Assert.Equal(Flash, Colors(a, 0).tint);
        Assert.Equal(Flash, Colors(b, 0).tint);

        // The first read of Material gives this renderer a copy of its own and later reads return
        // that same copy, so even reading it detaches the renderer from the shared material.
        // SharedMaterial does not do this.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.Color = Blue;
        Assert.Equal(Blue, Colors(a, 0).main);
        Assert.Equal(Red, Colors(b, 0).main);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Named_colours_and_floats_keep_their_values()
    {
        var m = new Material();
        m.SetColor("_Emission", Blue);
        m.SetFloat("_Glow", 2.5f);
        Assert.Equal(Blue, m.GetColor("_Emission"));
        Assert.Equal(2.5f, m.GetFloat("_Glow"));
        Assert.True(m.HasProperty("_Emission"));
        Assert.False(m.HasProperty("_Other"));
        Assert.Equal(Color.Clear, m.GetColor("_Other"));
        // The copy must hold its own values, or the change to red below would show in it.
        var copy = new Material(m);
        m.SetColor("_Emission", Red);
        Assert.Equal(Blue, copy.GetColor("_Emission"));
        Assert.Throws<ArgumentException>(() => Make().SharedMaterials = new Material[] { null! });
    }
}

/*
 * Checks UI effects that draw shadows and outlines by adding displaced copies of a graphic's
 * vertices to its list. The tests pass hand-made lists straight to the effects, without drawing
 * anything. Effect supplies a text object carrying the effect, V makes the vertices, and Offsets
 * and Close measure how far each copied block has moved. The shared rule is that displaced copies
 * come first and the unchanged graphic last, so that it is drawn on top.
 */
using Engine.UI;

namespace Game.Tests;

public class OutlineTests
{
    /// <summary>
    /// The UV repeats the position, so a moved copy shows at once whether its UV was wrongly moved
    /// as well.
    /// </summary>
    static UIVertex V(float x, float y, byte alpha = 255) => new(new Vector2(x, y), new Color32(10, 20, 30, alpha), new Vector2(x, y));

    /// <summary>
    /// The font size of 50 matters to effects that scale with it: the 0.5 factor in the
    /// OutlineShadow test depends on it.
    /// </summary>
    static T Effect<T>(EngineHost host) where T : UICustomShadow, new()
    {
        var obj = SceneObject.Create<RectTransform>("text");
        obj.AddComponent<Text>().FontSize = 50f;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The two alphas multiply as bytes: in the second case 200 × 8 / 255 truncates to 6, and an
    /// effect alpha of 255 leaves the 8 as it is.
    /// </summary>
    [Theory]
    [InlineData(255, 200, 200)] // opaque graphic: the full effect alpha
    [InlineData(128, 200, 200 * 8 / 255)] // (128/255)^5 × 255 truncates to 8
    [InlineData(128, 255, 8)]
    [InlineData(0, 255, 0)]
    public void With_graphic_alpha_the_shadow_takes_the_fifth_power_of_the_graphics_alpha(byte graphicAlpha, byte effectAlpha, int expected)
    {
        using var host = EngineHost.CreateHeadless();
        var shadow = Effect<UICustomShadow>(host);
        shadow.UseGraphicAlpha = true;
        var verts = new List<UIVertex> { V(1, 2, graphicAlpha), V(3, 4, graphicAlpha) };
        shadow.ApplyEffectZeroAlloc(verts, new Color32(5, 6, 7, effectAlpha), 0, 2, 10f, -1f);

        Assert.Equal(4, verts.Count);
        Assert.Equal(new Vector2(11, 1), verts[0].Position);
        Assert.Equal(new Color32(5, 6, 7, (byte)expected), verts[0].Color);
        Assert.Equal(new Vector2(1, 2), verts[0].UV);
        // the untouched copies come after, drawn on top
        Assert.Equal(V(1, 2, graphicAlpha), verts[2]);
        Assert.Equal(V(3, 4, graphicAlpha), verts[3]);
    }

    [Fact]
    public void Without_graphic_alpha_the_effect_colour_is_used_as_it_is_and_only_the_range_moves()
    {
        using var host = EngineHost.CreateHeadless();
        var shadow = Effect<UICustomShadow>(host);
        shadow.UseGraphicAlpha = false;
        // The middle vertex has alpha 10, whose fifth power would truncate to 0, so a result of 99
        // proves that the graphic's alpha was left out.
        var verts = new List<UIVertex> { V(0, 0), V(1, 1, 10), V(2, 2) };
        // The end index is exclusive: from 1 to 2 only one vertex is copied. The shadow takes over
        // slot 1 and the original is appended at the end, so the vertices outside the range keep
        // their places.
        shadow.ApplyEffectZeroAlloc(verts, new Color32(1, 1, 1, 99), 1, 2, 1f, 1f);
        Assert.Equal(4, verts.Count);
        Assert.Equal(V(0, 0), verts[0]);
        Assert.Equal(new Color32(1, 1, 1, 99), verts[1].Color);
        Assert.Equal(new Vector2(2, 2), verts[1].Position);
        Assert.Equal(V(2, 2), verts[2]);
        Assert.Equal(V(1, 1, 10), verts[3]);
    }

    /// <summary>
    /// Reads the result as consecutive blocks the size of the original; with 3 vertices, copy 2
    /// starts at index 6. The block's offset comes from its first vertex, and the others must have
    /// moved by the same amount. The original must not be empty.
    /// </summary>
    static Vector2[] Offsets(List<UIVertex> result, List<UIVertex> original, int copies)
    {
        int n = original.Count;
        var offsets = new Vector2[copies];
        for (int c = 0; c < copies; c++)
        {
            offsets[c] = result[c * n].Position - original[0].Position;
            for (int i = 0; i < n; i++)
                Close(offsets[c], result[c * n + i].Position - original[i].Position);
        }
        return offsets;
    }

    static void Close(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares in order, so the sequence in which an effect adds its copies is fixed by these
    /// tests.
    /// </summary>
    static void Close(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Close(expected[i], actual[i]);
    }

    [Fact]
    public void Outline8_puts_eight_shadows_round_one_unchanged_copy_of_the_graphic()
    {
        using var host = EngineHost.CreateHeadless();
        var outline = Effect<UIOutline8>(host);
        // Unequal distances make swapped axes show up in the offsets.
        outline.EffectDistance = new Vector2(2f, 3f);
        outline.EffectColor = new Color(0f, 0f, 0f, 1f);
        var original = new List<UIVertex> { V(0, 0), V(10, 0), V(10, 10) };
        // ModifyMesh changes the list in place, so it works on a copy and the original stays as
        // the reference.
        var verts = new List<UIVertex>(original);
        outline.ModifyMesh(verts);

        Assert.Equal(9 * 3, verts.Count);
        float r = UIOutline8.SR2;
        Close(new[]
        {
            new Vector2(2, 3), new Vector2(2, -3), new Vector2(-2, 3), new Vector2(-2, -3),
            new Vector2(0, -r * 3), new Vector2(0, r * 3), new Vector2(-r * 2, 0), new Vector2(r * 2, 0),
        }, Offsets(verts, original, 8));
        Assert.Equal(original, verts.Skip(24));
        Assert.All(verts.Take(24), v => Assert.Equal(new Color32(0, 0, 0, 255), v.Color));
    }

    [Theory]
    [InlineData(false, 0.5f)] // font size 50: distances × 0.5
    [InlineData(true, 1f)]
    public void OutlineShadow_adds_four_corners_and_two_copies_pushed_down_scaled_by_the_font_size(bool absolute, float k)
    {
        using var host = EngineHost.CreateHeadless();
        var effect = Effect<UIOutlineShadow>(host);
        effect.EffectDistance = new Vector2(2f, 4f);
        effect.shadowOffset = -6f;
        effect.textAbsoluteValues = absolute;
        var original = new List<UIVertex> { V(0, 0), V(5, 0), V(5, 5) };
        var verts = new List<UIVertex>(original);
        effect.ModifyMesh(verts);

        Assert.Equal(7 * 3, verts.Count);
        // At font size 50 this gives dx 1, dy 2 and s -3, so the last two copies sit at -3 - 2 =
        // -5 on Y. With absolute values they sit at -6 - 4 = -10.
        float dx = 2f * k, dy = 4f * k, s = -6f * k;
        Close(new[]
        {
            new Vector2(dx, dy), new Vector2(dx, -dy), new Vector2(-dx, dy), new Vector2(-dx, -dy),
            new Vector2(dx, s - dy), new Vector2(-dx, s - dy),
        }, Offsets(verts, original, 6));
        Assert.Equal(original, verts.Skip(18));
    }

    [Fact]
    public void An_outlined_text_rebuilds_without_allocating_once_warm()
    {
        using var host = EngineHost.CreateHeadless();
        var outline = Effect<UIOutline8>(host);
        var text = outline.GetComponent<Text>()!;
        text.Value = "1234";
        // Room for the 24 × 9 = 216 vertices of the outlined result, so growth of this list cannot
        // count as an allocation.
        var verts = new List<UIVertex>(1024);
        for (int i = 0; i < 24; i++) verts.Add(V(i, i));
        var copy = new List<UIVertex>(1024);
        void Run() { copy.Clear(); copy.AddRange(verts); outline.ModifyMesh(copy); }
        // The warm-up runs take any first-use allocations before the counter is read.
        Run();
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_disabled_outline_leaves_the_mesh_alone()
    {
        using var host = EngineHost.CreateHeadless();
        var outline = Effect<UIOutline8>(host);
        outline.Enabled = false;
        var verts = new List<UIVertex> { V(0, 0), V(1, 0), V(1, 1) };
        // Called directly, so the effect itself has to respect Enabled.
        outline.ModifyMesh(verts);
        Assert.Equal(3, verts.Count);
    }
}

/*
 * Outlines a graphic by copying its vertices to a scratch list, applying the inherited shadow step
 * eight times, and writing back nine times as many.
 */
namespace Engine.UI;

/// <summary>An outline of eight shadow copies around the graphic (corners and sides).</summary>
public class UIOutline8 : UICustomShadow
{
    /// <summary>
    /// Roughly the square root of two, so with equal X and Y distances side copies sit as far out
    /// as corner ones.
    /// </summary>
    public const float SR2 = 1.41421f;

    /// <summary>
    /// Shared by all instances, so ModifyMesh calls must not overlap.
    /// </summary>
    static readonly List<UIVertex> shared = new(128);

    public override void ModifyMesh(List<UIVertex> vertices)
    {
        if (!IsActiveAndEnabled || vertices.Count == 0) return;
        ReadStream(vertices, shared);
        var d = EffectDistance;
        Color32 c = EffectColor;
        int start = 0, end = shared.Count;
        Run(c, ref start, ref end, d.X, d.Y);
        Run(c, ref start, ref end, d.X, -d.Y);
        Run(c, ref start, ref end, -d.X, d.Y);
        Run(c, ref start, ref end, -d.X, -d.Y);
        Run(c, ref start, ref end, 0f, -SR2 * d.Y);
        Run(c, ref start, ref end, 0f, SR2 * d.Y);
        Run(c, ref start, ref end, -SR2 * d.X, 0f);
        Run(c, ref start, ref end, SR2 * d.X, 0f);
        WriteStream(shared, vertices);
    }

    // each run works on the copies the previous one appended
    void Run(Color32 c, ref int start, ref int end, float x, float y)
    {
        ApplyEffectZeroAlloc(shared, c, start, end, x, y);
        // Moves the range to the untouched copies: 4 vertices go from 0..4 to 4..8, ending at
        // 32..36, drawn on top.
        int n = end - start;
        start = end;
        end = start + n;
    }
}

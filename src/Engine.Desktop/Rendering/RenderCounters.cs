namespace Engine.Desktop.Rendering;

/// <summary>What the scene renderer did in its last frame.</summary>
public struct RenderCounters
{
    public int DrawCalls;
    public int Instances;
    public int Triangles;
    /// <summary>Mesh renderers skipped by the frustum and far cut.</summary>
    public int Culled;
    public int Particles;
    /// <summary>Blob shadows drawn under units.</summary>
    public int Shadows;
    /// <summary>Mesh parts drawn from their far detail.</summary>
    public int FarDetail;
    /// <summary>Lines, trails, texts and particles skipped by the view and the far cut.</summary>
    public int EffectsCulled;
    /// <summary>Small parts drawn in the merged calls (counted in the instances too), and their vertices.</summary>
    public int MergedParts;
    public int MergedVertices;
    /// <summary>Triangles of merged parts that faced away from the eye, left out before drawing (not in the triangles).</summary>
    public int BackFaces;
    /// <summary>Time spent moving and lighting the merged parts on the processor and uploading them, milliseconds.</summary>
    public double MergeMilliseconds;
    /// <summary>Time spent in the layer, milliseconds (submission; llvmpipe does much of its work here).</summary>
    public double DrawMilliseconds;
    public override readonly string ToString() => $"calls {DrawCalls}, instances {Instances}, triangles {Triangles}, culled {Culled}, far detail {FarDetail}, particles {Particles}, effects culled {EffectsCulled}, shadows {Shadows}, merged {MergedParts} parts {MergedVertices} vertices ({BackFaces} triangles facing away left out) {MergeMilliseconds:0.00} ms, draw {DrawMilliseconds:0.00} ms";
}

using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>One vertex of the merged draw: in the world, lit, with its distance from the eye for the fog.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct MergedVertex
    {
        public Vector3 Position;
        public Vector4 Colour;
        public float Distance;
    }

    /// <summary>A small part waiting for the merged draw: its corners, where it stands and its colours.</summary>
    struct MergedItem
    {
        public CornerList Corners;
        public Matrix4x4 World;
        public Vector4 Colour, Tint;
        public bool Lit;
    }

    const int MergedVertexBytes = 32;
    static readonly int MergedVertexSize = sizeof(MergedVertex);

    Shader mergedShader;
    bool mergedOk;
    int locMvpM, locFogColM, locFogRangeM;
    (uint Pos, uint Col, uint Dist) mergedAttr;
    uint mergedVao, mergedBuffer;
    int mergedCapacity;
    // a busy road merges up to some 40k vertices: made big enough at the first merge rather than grown mid-level
    MergedVertex[] mergedStaging = Array.Empty<MergedVertex>();
    const int FirstMergedCapacity = 65536;
    readonly Dictionary<int, Batch> mergedBatches = new();
    // the light of the frame, as the shader has it, for the parts lit on the processor
    Vector3 frameLightDir, frameLightCol, frameAmbSky, frameAmbGround, frameEye;

    /// <summary>
    /// Opaque single-sided parts with at most this many corners (three per triangle) are moved into the world and lit
    /// on the processor and drawn together, a call per render queue; bigger, see-through, double-sided and
    /// vertex-coloured parts draw instanced. 0: everything instanced.
    /// </summary>
    public int MergeCornerLimit { get; set; } = DefaultMergeCornerLimit;

    /// <summary>Where merging stops paying: measured under the software rasteriser (see the architecture notes).</summary>
    public const int DefaultMergeCornerLimit = 192;

    void LoadMerged()
    {
        mergedShader = Raylib.LoadShaderFromMemory(LitShader.MergedVertex, LitShader.MergedFragment);
        locMvpM = Raylib.GetShaderLocation(mergedShader, "mvp");
        locFogColM = Raylib.GetShaderLocation(mergedShader, "fogColor");
        locFogRangeM = Raylib.GetShaderLocation(mergedShader, "fogRange");
        int pos = Raylib.GetShaderLocationAttrib(mergedShader, "vertexPosition");
        int col = Raylib.GetShaderLocationAttrib(mergedShader, "vertexColor");
        int dist = Raylib.GetShaderLocationAttrib(mergedShader, "vertexDistance");
        mergedOk = mergedShader.Id != Rlgl.GetShaderIdDefault() && pos >= 0 && col >= 0 && dist >= 0 && MergedVertexSize == MergedVertexBytes;
        if (!mergedOk) { Engine.Log.Warning("The merged mesh shader did not compile on this OpenGL driver: small meshes draw instanced."); return; }
        mergedAttr = ((uint)pos, (uint)col, (uint)dist);
    }

    void SetMergedFrameUniforms(Vector3 dir, Vector3 lightCol, Vector3 ambSky, Vector3 ambGround, Vector3 eye, Vector4 fogCol, Vector2 fogRange)
    {
        frameLightDir = dir; frameLightCol = lightCol; frameAmbSky = ambSky; frameAmbGround = ambGround; frameEye = eye;
        if (!mergedOk) return;
        Raylib.SetShaderValue(mergedShader, locFogColM, fogCol, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(mergedShader, locFogRangeM, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Whether this part goes to the merged draw rather than an instanced one.</summary>
    bool Merges(Engine.Rendering.Material mat, CornerList? corners) =>
        corners != null && mergedOk && corners.Count <= MergeCornerLimit && !mat.Transparent && !mat.DoubleSided;

    /// <summary>The merged draw of this material's render queue; made at upload, or at first sight.</summary>
    Batch MergedBatch(Engine.Rendering.Material mat)
    {
        int queue = mat.RenderQueue;
        if (!mergedBatches.TryGetValue(queue, out var batch))
        {
            batch = new Batch { Merged = true, Queue = queue, Material = mat, Items = new MergedItem[1024] };
            mergedBatches[queue] = batch;
        }
        return batch;
    }

    void AddMerged(MeshRenderer r, int part, Engine.Rendering.Material mat, CornerList corners, in Matrix4x4 world, float depth)
    {
        var batch = MergedBatch(mat);
        if (batch.Frame != frame)
        {
            batch.Frame = frame; batch.Count = 0; batch.Corners = 0; batch.Nearest = float.MaxValue;
            opaque.Add(batch);
        }
        if (batch.Count == batch.Items.Length) Array.Resize(ref batch.Items, batch.Count * 2);
        r.GetDrawColors(part, out var main, out var tint);
        // through 8 bits a channel, as the instanced draw packs them
        Color32 a = main, t = tint;
        ref var item = ref batch.Items[batch.Count++];
        item.Corners = corners;
        item.World = world;
        item.Colour = new Vector4(a.R, a.G, a.B, a.A) / 255f;
        item.Tint = new Vector4(t.R, t.G, t.B, t.A) / 255f;
        item.Lit = mat.Shader.Lit;
        batch.Corners += corners.Count;
        batch.Nearest = MathF.Min(batch.Nearest, depth);
    }

    /// <summary>
    /// Moves and lights every merged part's corners into the one vertex buffer, each batch's run after the last.
    /// Triangles facing away from the eye are left out here: the parts are single-sided, so the rasteriser would only
    /// set them up to throw them away, and about half of every closed part faces away.
    /// </summary>
    void UploadMerged(ref RenderCounters counters)
    {
        int total = 0;
        foreach (var b in opaque) if (b.Merged) total += b.Corners;
        if (total == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (mergedStaging.Length < total) mergedStaging = new MergedVertex[Math.Max(total, Math.Max(FirstMergedCapacity, mergedStaging.Length * 2))];
        int at = 0;
        foreach (var b in opaque)
        {
            if (!b.Merged) continue;
            b.First = at;
            int offered = b.Corners;
            for (int i = 0; i < b.Count; i++)
            {
                ref readonly var item = ref b.Items[i];
                at += Emit(in item, mergedStaging.AsSpan(at, item.Corners.Count));
            }
            b.Corners = at - b.First;
            counters.BackFaces += (offered - b.Corners) / 3;
        }
        if (at > mergedCapacity) GrowMergedBuffer(at);
        if (at > 0) fixed (MergedVertex* p = mergedStaging) Rlgl.UpdateVertexBuffer(mergedBuffer, p, at * MergedVertexBytes, 0);
        counters.MergeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void GrowMergedBuffer(int total) =>
        GrowStream(ref mergedVao, ref mergedBuffer, ref mergedCapacity, total, FirstMergedCapacity, MergedVertexBytes,
            [(mergedAttr.Pos, 3, GlFloat, false, 0), (mergedAttr.Col, 4, GlFloat, false, 12), (mergedAttr.Dist, 1, GlFloat, false, 28)]);

    /// <summary>
    /// The instanced vertex shader's work for one part, done here: world position, normal, light, distance; only for
    /// triangles that face the eye. Returns the corners written.
    /// </summary>
    int Emit(in MergedItem item, Span<MergedVertex> into)
    {
        ref readonly var m = ref item.World;
        // inverse-transpose of rotation times scale: each axis divided by its squared length
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        ax /= ax.LengthSquared(); ay /= ay.LengthSquared(); az /= az.LengthSquared();
        var pos = item.Corners.Positions;
        var nor = item.Corners.Normals;
        bool faceted = item.Corners.Faceted;
        var eye = frameEye;
        // Which side of a triangle the eye is on, asked in the part's own space: a moved, turned and stretched
        // triangle keeps its side, flipped by a mirroring (a negative determinant). Only the faces seen are moved.
        var planes = item.Corners.Planes;
        float turn = m.GetDeterminant();
        bool own = Matrix4x4.Invert(m, out var inverse) && turn != 0f;
        var eyeOwn = Vector3.Transform(eye, inverse);
        int written = 0;
        for (int k = 0; k + 2 < into.Length; k += 3)
        {
            if (own)
            {
                var p = planes[k / 3];
                if ((p.X * eyeOwn.X + p.Y * eyeOwn.Y + p.Z * eyeOwn.Z - p.W) * turn <= 0f) continue;
            }
            var a = Vector3.Transform(pos[k], m);
            var b = Vector3.Transform(pos[k + 1], m);
            var c = Vector3.Transform(pos[k + 2], m);
            // clockwise as the eye sees it is the front (a left-handed world), and its winding normal points at the eye
            if (!own && Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 0f) continue;
            if (faceted)
            {
                var colour = Shade(item, WorldNormal(nor[k], ax, ay, az));
                into[written++] = new MergedVertex { Position = a, Colour = colour, Distance = Vector3.Distance(eye, a) };
                into[written++] = new MergedVertex { Position = b, Colour = colour, Distance = Vector3.Distance(eye, b) };
                into[written++] = new MergedVertex { Position = c, Colour = colour, Distance = Vector3.Distance(eye, c) };
            }
            else
            {
                into[written++] = new MergedVertex { Position = a, Colour = Shade(item, WorldNormal(nor[k], ax, ay, az)), Distance = Vector3.Distance(eye, a) };
                into[written++] = new MergedVertex { Position = b, Colour = Shade(item, WorldNormal(nor[k + 1], ax, ay, az)), Distance = Vector3.Distance(eye, b) };
                into[written++] = new MergedVertex { Position = c, Colour = Shade(item, WorldNormal(nor[k + 2], ax, ay, az)), Distance = Vector3.Distance(eye, c) };
            }
        }
        return written;
    }

    static Vector3 WorldNormal(Vector3 n, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var w = n.X * ax + n.Y * ay + n.Z * az;
        float len = w.Length();
        return len > 1e-8f ? w / len : Vector3.UnitY;
    }

    /// <summary>The shader's shade(): half direct, half wrapped light over a sky-to-ground ambient, then the tint.</summary>
    Vector4 Shade(in MergedItem item, Vector3 n)
    {
        var col = new Vector3(item.Colour.X, item.Colour.Y, item.Colour.Z);
        if (item.Lit)
        {
            float ndl = Vector3.Dot(n, -frameLightDir);
            float diff = 0.55f * MathF.Max(ndl, 0f) + 0.45f * Math.Clamp((ndl + 0.6f) / 1.6f, 0f, 1f);
            var amb = Vector3.Lerp(frameAmbGround, frameAmbSky, n.Y * 0.5f + 0.5f);
            col *= amb + frameLightCol * diff;
        }
        var tint = item.Tint;
        col = Vector3.Lerp(col, new Vector3(tint.X, tint.Y, tint.Z), tint.W);
        return new Vector4(col, item.Colour.W);
    }

    void DrawMerged(Batch b, in Matrix4x4 mvp, ref RenderCounters counters)
    {
        if (b.Corners == 0) return;
        Rlgl.EnableShader(mergedShader.Id);
        Rlgl.SetUniformMatrix(locMvpM, mvp);
        Rlgl.EnableVertexArray(mergedVao);
        Rlgl.DrawVertexArray(b.First, b.Corners);
        Rlgl.DisableVertexArray();
        counters.DrawCalls++;
        counters.Instances += b.Count;
        counters.Triangles += b.Corners / 3;
        counters.MergedParts += b.Count;
        counters.MergedVertices += b.Corners;
    }

    void UnloadMerged()
    {
        Raylib.UnloadShader(mergedShader);
        if (mergedBuffer != 0) Rlgl.UnloadVertexBuffer(mergedBuffer);
        if (mergedVao != 0) Rlgl.UnloadVertexArray(mergedVao);
        mergedBuffer = 0; mergedVao = 0; mergedCapacity = 0;
    }
}

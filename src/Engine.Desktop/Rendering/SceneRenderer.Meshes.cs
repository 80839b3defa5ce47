/*
 * Takes the frame's mesh renderers from culling to draw calls. CollectMeshes sends each visible
 * part one of three ways: vertex-coloured parts to singles, parts accepted by Merges to the merged
 * draw, and the rest to instanced batches. UploadInstances then gives each instanced batch its
 * range in one shared buffer, and DrawBatches and DrawSingles draw from what was collected, so
 * they must follow in that order. SetFrameUniforms must run before the drawing, and before merged
 * parts are lit on the processor, as it supplies the light for both. Batch objects outlive the
 * frame and are reset on first use, by comparing their Frame with frame.
 */
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    void SetFrameUniforms(RenderWorld world, RenderSettings s, Vector3 camPos)
    {
        var light = world.MainLight;
        // Without a main light the direction is a fixed slant and the light colour black, so only
        // the ambient shows, at full strength.
        Vector3 dir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light != null ? light.Color * light.Intensity : EColor.Black;
        float amb = light?.Ambient ?? 1f;
        var lightCol = new Vector3(lc.R, lc.G, lc.B);
        var ambSky = new Vector3(s.AmbientSkyColor.R, s.AmbientSkyColor.G, s.AmbientSkyColor.B) * amb;
        var ambGround = new Vector3(s.AmbientGroundColor.R, s.AmbientGroundColor.G, s.AmbientGroundColor.B) * amb;
        // The fourth component is the fog switch, 1 for on and 0 for off, not an opacity.
        var fogCol = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f);
        var fogRange = new Vector2(s.FogStart, s.FogEnd);
        SetLight(instancedShader, instancedLocs);
        SetLight(singleShader, singleLocs);
        if (oneSidedOk) SetLight(oneSidedShader, oneSidedLocs);
        SetMergedFrameUniforms(dir, lightCol, ambSky, ambGround, camPos, fogCol, fogRange);

        // Uniforms belong to one program, so the same values are sent to each shader in turn, at
        // that shader's own locations.
        void SetLight(Shader sh, in LitUniforms at)
        {
            Raylib.SetShaderValue(sh, at.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, at.LightCol, lightCol, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, at.AmbSky, ambSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, at.AmbGround, ambGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, at.View, camPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, at.FogCol, fogCol, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, at.FogRange, fogRange, ShaderUniformDataType.Vec2);
        }
    }

    void CollectMeshes(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
        // Only the lists are emptied; the batches and their grown arrays are kept for reuse.
        opaque.Clear(); transparent.Clear(); singles.Clear();
        var list = world.AllMeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            var mats = r.MaterialsRaw;
            if (mesh == null || mats.Length == 0 || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var wb = MeshRenderer.TransformBounds(mesh.Bounds, m);
            if (!sight.Sees(wb)) { counters.Culled++; continue; }
            // Squared distance to the centre of the bounds, which is enough for comparing. The
            // root is taken only for meshes that have a far detail.
            float depth = Vector3.DistanceSquared(wb.Center, camPos);
            if (mesh.FarDetail != null)
            {
                // The swap comes after culling, so the view test and depth use the full mesh's
                // bounds, while the part count and GPU data below come from the mesh chosen here.
                var seen = mesh.DetailAt(MathF.Sqrt(depth));
                if (!ReferenceEquals(seen, mesh)) { mesh = seen; counters.FarDetail++; }
            }
            // Submeshes without a material and materials without a submesh are ignored: three
            // submeshes with two materials draw two parts.
            int parts = Math.Min(mesh.SubMeshCount, mats.Length);
            // Filled on first need, so each version of the mesh is looked up at most once per
            // renderer, however many parts use it.
            GpuMesh? smooth = null, facets = null;
            for (int p = 0; p < parts; p++)
            {
                var mat = mats[p];
                // flat-shaded parts draw from the faceted copy, whose vertices carry their face's normal
                var g = mat.FlatShading ? facets ??= meshes.Get(mesh, flat: true) : smooth ??= meshes.Get(mesh);
                if (p >= g.PartTriangles.Length || g.PartTriangles[p] == 0) continue;
                // Must come before the merge and batch choices: parts with vertex colours are
                // drawn one call each by DrawSingles.
                if (g.HasColors) { singles.Add((r, p, g)); continue; }
                var corners = p < g.Corners.Length ? g.Corners[p] : null;
                if (Merges(mat, corners)) { AddMerged(r, p, mat, corners!, m, depth); continue; }
                var batch = InstancedBatch(g, p, mat);
                // The first instance of the frame clears the batch and lists it once. Without
                // this, last frame's instances would be drawn again.
                if (batch.Frame != frame)
                {
                    batch.Frame = frame; batch.Count = 0; batch.Nearest = float.MaxValue;
                    (mat.Transparent ? transparent : opaque).Add(batch);
                }
                r.GetDrawColors(p, out var main, out var tint);
                // Matrices and Depth share one index and must grow together, since SortFarToNear
                // pairs them.
                if (batch.Count == batch.Matrices.Length)
                {
                    Array.Resize(ref batch.Matrices, batch.Count * 2);
                    Array.Resize(ref batch.Depth, batch.Count * 2);
                }
                batch.Matrices[batch.Count] = Pack(m, main, tint);
                batch.Depth[batch.Count] = depth;
                batch.Nearest = MathF.Min(batch.Nearest, depth);
                batch.Count++;
            }
        }
        // In each queue the merged parts first (mostly the units in front, they hide the ground from the rasteriser),
        // then the single-sided, then the double-sided: a shader change costs the driver a revalidation.
        opaque.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Merged != b.Merged ? b.Merged.CompareTo(a.Merged)
            : a.Material.DoubleSided != b.Material.DoubleSided ? a.Material.DoubleSided.CompareTo(b.Material.DoubleSided) : a.Nearest.CompareTo(b.Nearest));
        // Within a queue, the batch whose nearest instance is farthest goes first: 100 before 25.
        // This orders whole batches; the instances inside each are ordered in UploadInstances.
        transparent.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Nearest.CompareTo(a.Nearest));
    }

    /// <summary>The world matrix, colours packed into its spare column; its rows are the shader's columns.</summary>
    static Matrix4x4 Pack(Matrix4x4 m, EColor main, EColor tint)
    {
        Color32 a = main, t = tint;
        // Three bytes fit one float exactly: the largest sum is 16777215, below the 2^24 limit for
        // whole numbers. Red 255, green 128, blue 0 gives 255 + 32768 = 33023. The shader must
        // unpack in this same order.
        m.M14 = a.R + a.G * 256f + a.B * 65536f;
        m.M24 = a.A + t.R * 256f + t.G * 65536f;
        m.M34 = t.B + t.A * 256f;
        // An affine matrix has 0, 0, 0, 1 in this column, so nothing is lost by packing. m is a
        // copy, and the caller's matrix stays as it was.
        m.M44 = 1f;
        return m;
    }

    /// <summary>
    /// Sorts the see-through batches far to near and writes every batch's instances into the one instance buffer,
    /// so the draws that follow only point into it (a buffer made and thrown away per call is what costs).
    /// </summary>
    void UploadInstances()
    {
        int total = 0;
        // Offsets count instances, not bytes, and run on from opaque to transparent. Batches of 3,
        // 5 and 2 start at 0, 3 and 8.
        foreach (var b in opaque) if (!b.Merged) { b.Offset = total; total += b.Count; }
        // The sort has to come before the copy below, which takes the matrices in their final
        // order.
        foreach (var b in transparent) { SortFarToNear(b); b.Offset = total; total += b.Count; }
        if (total == 0) return;
        // The old contents are not carried over, as every slot up to total is written again below.
        if (staging.Length < total) staging = new Matrix4x4[Math.Max(total, staging.Length * 2)];
        foreach (var b in opaque) if (!b.Merged) Array.Copy(b.Matrices, 0, staging, b.Offset, b.Count);
        foreach (var b in transparent) Array.Copy(b.Matrices, 0, staging, b.Offset, b.Count);
        // The buffer is replaced only when too small, at least doubling and starting at 256
        // instances, so a slowly growing scene does not reallocate each frame.
        if (total > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(total, Math.Max(256, instanceCapacity * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * MatrixBytes, true);
        }
        fixed (Matrix4x4* p = staging) Rlgl.UpdateVertexBuffer(instanceBuffer, p, total * MatrixBytes, 0);
    }

    /// <summary>
    /// In order: flat shading, lit, double-sided, and an unused zero. The shaders read the switches
    /// by position.
    /// </summary>
    static Vector4 Options(Engine.Rendering.Material mat) => new(mat.FlatShading ? 1 : 0, mat.Shader.Lit ? 1 : 0, mat.DoubleSided ? 1 : 0, 0);

    static void SetOptions(Shader sh, int loc, Engine.Rendering.Material mat) => Raylib.SetShaderValue(sh, loc, Options(mat), ShaderUniformDataType.Vec4);

    /// <summary>
    /// Draws one sorted list from the shared instance buffer. blended tells whether it is the
    /// see-through list; the blend state itself is not set here.
    /// </summary>
    void DrawBatches(List<Batch> list, ref RenderCounters counters, bool blended)
    {
        if (list.Count == 0) return;
        // Built once from the matrices Rlgl holds now, so the camera must already be set. It has
        // no object transform, because each instance brings its own.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        // A matrix attribute takes four locations in a row from here. The same base serves the
        // single-sided program, so both must place it alike.
        int locModel = instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel];
        // the program in use: 0 none of these, 1 the instanced, 2 the single-sided instanced
        int program = 0, locOpt = instancedLocs.Opt;
        // the software rasteriser revalidates its state on every uniform change: set the options only when they change
        var options = new Vector4(-1f);
        foreach (var b in list)
        {
            if (b.Count == 0) continue;
            if (b.Merged)
            {
                DrawMerged(b, mvp, ref counters);
                // DrawMerged switched to its own program; 0 makes the next instanced batch enable
                // its shader again.
                program = 0;
                continue;
            }
            int wanted = !blended && oneSidedOk && OneSidedVariant && !b.Material.DoubleSided ? 2 : 1;
            if (wanted != program)
            {
                program = wanted;
                var sh = wanted == 2 ? oneSidedShader : instancedShader;
                Rlgl.EnableShader(sh.Id);
                Rlgl.SetUniformMatrix(wanted == 2 ? locMvpO : instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                locOpt = wanted == 2 ? oneSidedLocs.Opt : instancedLocs.Opt;
                // The remembered options were sent to the other program. No real options equal -1,
                // so the next comparison is sure to send them.
                options = new Vector4(-1f);
            }
            var o = Options(b.Material);
            if (o != options) { Rlgl.SetUniform(locOpt, &o, (int)ShaderUniformDataType.Vec4, 1); options = o; }
            // Culling is changed only for double-sided parts of the opaque list and turned back on
            // after the draw. In the blended list it stays as the caller left it.
            if (b.Material.DoubleSided && !blended) Rlgl.DisableBackfaceCulling();
            var mesh = b.Gpu.Parts[b.Part];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (int i = 0; i < 4; i++)
            {
                uint at = (uint)(locModel + i);
                Rlgl.EnableVertexAttribute(at);
                // Points at column i of the batch's first instance. With 64-byte matrices, offset
                // 3 and i = 2 give 3 * 64 + 32 = 224.
                Rlgl.SetVertexAttribute(at, 4, GlFloat, false, MatrixBytes, b.Offset * MatrixBytes + i * 16);
                // Moves to the next matrix once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(at, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            if (b.Material.DoubleSided && !blended) Rlgl.EnableBackfaceCulling();
            counters.DrawCalls++;
            counters.Instances += b.Count;
            counters.Triangles += b.Count * b.Gpu.PartTriangles[b.Part];
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Reorders b.Matrices only. b.Depth keeps the order of collection, so the two no longer match
    /// by index afterwards.
    /// </summary>
    void SortFarToNear(Batch b)
    {
        int n = b.Count;
        // far first: sorted on the negated distance, the instances carried along
        if (keyScratch.Length < n) keyScratch = new float[n * 2];
        // Array.Sort is ascending, so negating puts the farthest first: 4, 25, 9 become -25, -9,
        // -4. Only n entries are used, as the scratch array may be longer.
        for (int i = 0; i < n; i++) keyScratch[i] = -b.Depth[i];
        Array.Sort(keyScratch, b.Matrices, 0, n);
    }

    /// <summary>
    /// Goes through the singles once per pass and draws those whose transparency matches blended,
    /// in the order they were collected.
    /// </summary>
    void DrawSingles(ref RenderCounters counters, bool blended)
    {
        foreach (var (r, p, g) in singles)
        {
            var mat = r.MaterialsRaw[p];
            if (mat.Transparent != blended) continue;
            r.GetDrawColors(p, out var main, out var tint);
            // singleMaterial is shared by all these draws, so colour, tint and options are set
            // again before each one.
            singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(main);
            Raylib.SetShaderValue(singleShader, locTintS, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            SetOptions(singleShader, singleLocs.Opt, mat);
            // Transposed because System.Numerics keeps the translation in the last row, while
            // raylib expects it in the last column.
            Raylib.DrawMesh(g.Parts[p], singleMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            counters.DrawCalls++;
            counters.Instances++;
            counters.Triangles += g.PartTriangles[p];
        }
    }
}

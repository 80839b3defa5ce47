using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;
using Camera = Engine.Rendering.Camera;
using Font = Raylib_cs.Font;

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
    /// <summary>Time spent in the layer, milliseconds (submission; llvmpipe does much of its work here).</summary>
    public double DrawMilliseconds;
    public override readonly string ToString() => $"calls {DrawCalls}, instances {Instances}, triangles {Triangles}, culled {Culled}, far detail {FarDetail}, particles {Particles}, effects culled {EffectsCulled}, shadows {Shadows}, draw {DrawMilliseconds:0.00} ms";
}

/// <summary>
/// Draws the 3D scene of the main camera: lit instanced meshes (one call per sub-mesh and material state, colours per instance),
/// then lines, trails, particles and 3D text. The world is left-handed; the projection here maps it
/// straight to GL clip space, and since that keeps screen orientation, front faces stay clockwise on
/// screen, so GL's "front" is the face we cull.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawLayer, IDisposable
{
    const int CullFaceFront = 0, CullFaceBack = 1;
    const int RlTriangles = 0x0004, RlQuads = 0x0007;

    sealed class Batch
    {
        public GpuMesh Gpu = null!;
        public int Part;
        public Engine.Rendering.Material Material = null!;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public float[] Depth = new float[16];
        public int Count;
        public int Frame;
        public float Nearest;
        /// <summary>Where this batch's instances start in the frame's instance buffer.</summary>
        public int Offset;
    }

    const int GlFloat = 0x1406, MatrixBytes = 64;
    // every batch's instances of a frame in one buffer, written once before the first draw
    uint instanceBuffer;
    int instanceCapacity;
    Matrix4x4[] staging = new Matrix4x4[256];

    readonly GpuMeshCache meshes = new();
    readonly Dictionary<long, Batch> batches = new();
    readonly List<Batch> opaque = new(), transparent = new();
    readonly List<(MeshRenderer r, int part, GpuMesh g)> singles = new();
    readonly ViewCull sight = new();
    Shader instancedShader, singleShader;
    RMaterial instancedMaterial, singleMaterial;
    int locLightDirI, locLightColI, locAmbSkyI, locAmbGroundI, locViewI, locFogColI, locFogRangeI, locOptI;
    int locLightDirS, locLightColS, locAmbSkyS, locAmbGroundS, locViewS, locFogColS, locFogRangeS, locOptS, locTintS;
    Font font;
    bool fontLoaded, loaded, shadersOk;
    RenderTexture2D target;
    int frame;
    float[] keyScratch = new float[16];

    const int EvictEveryFrames = 120, EvictAfterFrames = 600;
    readonly List<long> forget = new();
    Action<GpuMesh>? forgetBatches;

    void ForgetBatches(GpuMesh g)
    {
        forget.Clear();
        foreach (var kv in batches) if (ReferenceEquals(kv.Value.Gpu, g)) forget.Add(kv.Key);
        foreach (var k in forget) batches.Remove(k);
    }

    /// <summary>Meshes held on the GPU.</summary>
    public int GpuMeshCount => meshes.Count;

    public int Order => 0;
    /// <summary>Fraction of the window's resolution the 3D scene is drawn at (1 = full); the interface stays sharp.</summary>
    public float ResolutionScale { get; set; } = 1f;
    public RenderCounters Counters { get; private set; }
    /// <summary>TrueType font for 3D text; null or missing: raylib's own font.</summary>
    public string? FontPath { get; set; }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        instancedShader = Raylib.LoadShaderFromMemory(LitShader.Vertex.Replace("#version 330", "#version 330\n#define INSTANCED"), LitShader.Fragment);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancedShader, "mvp");
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        singleShader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        shadersOk = instancedShader.Id != fallback && singleShader.Id != fallback && instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        if (!shadersOk) Engine.Log.Error("The scene shaders did not compile on this OpenGL driver (see raylib's lines above): meshes are not drawn.");
        Locate(instancedShader, out locLightDirI, out locLightColI, out locAmbSkyI, out locAmbGroundI, out locViewI, out locFogColI, out locFogRangeI, out locOptI);
        Locate(singleShader, out locLightDirS, out locLightColS, out locAmbSkyS, out locAmbGroundS, out locViewS, out locFogColS, out locFogRangeS, out locOptS);
        locTintS = Raylib.GetShaderLocation(singleShader, "tintColor");
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = singleShader;
        if (FontPath != null && File.Exists(FontPath))
        {
            font = Raylib.LoadFontEx(FontPath, 64, null, 0);
            if (font.Texture.Id != 0)
            {
                fontLoaded = true;
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
        }
        if (!fontLoaded) font = Raylib.GetFontDefault();
    }

    static void Locate(Shader s, out int dir, out int col, out int sky, out int ground, out int view, out int fogCol, out int fogRange, out int opt)
    {
        dir = Raylib.GetShaderLocation(s, "lightDir");
        col = Raylib.GetShaderLocation(s, "lightColor");
        sky = Raylib.GetShaderLocation(s, "ambientSky");
        ground = Raylib.GetShaderLocation(s, "ambientGround");
        view = Raylib.GetShaderLocation(s, "viewPos");
        fogCol = Raylib.GetShaderLocation(s, "fogColor");
        fogRange = Raylib.GetShaderLocation(s, "fogRange");
        opt = Raylib.GetShaderLocation(s, "options");
    }

    public void Draw(EngineHost host)
    {
        EnsureLoaded();
        long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        frame++;
        var world = RenderWorld.Of(host);
        var settings = world.Settings;
        var cam = Camera.Main;
        var counters = new RenderCounters();
        var sky = cam == null || cam.ClearToSky ? settings.SkyColor : cam.BackgroundColor;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        float scale = Math.Clamp(ResolutionScale, 0.25f, 1f);
        bool offscreen = scale < 0.999f;
        if (offscreen)
        {
            int w = Math.Max(1, (int)(screenW * scale)), h = Math.Max(1, (int)(screenH * scale));
            if (target.Texture.Width != w || target.Texture.Height != h)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(target);
        }
        // With no camera the layers below (the placeholder) stay visible.
        if (cam != null || offscreen)
        {
            // Shapes of earlier layers wait in raylib's batch: flush them before the clear, not over it.
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(ToRl(sky));
        }
        if (cam != null)
        {
            var view = cam.WorldToCameraMatrix;
            var proj = cam.ProjectionMatrix;
            var camPos = cam.Transform.Position;
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            SetFrameUniforms(world, settings, camPos);
            float far = cam.FarClipPlane;
            // Past the fog's end everything is sky-coloured: nothing there needs drawing.
            if (settings.Fog && Near(settings.FogColor, sky)) far = MathF.Min(far, settings.FogEnd);
            sight.Set(cam, far);
            Rlgl.SetCullFace(CullFaceFront);
            Rlgl.EnableBackfaceCulling();
            if (shadersOk) CollectMeshes(world, camPos, ref counters);
            UploadInstances();
            DrawBatches(opaque, ref counters, false);
            DrawSingles(ref counters, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            counters.Shadows = DrawShadows(world, settings, camPos, ref counters);
            DrawBatches(transparent, ref counters, true);
            DrawSingles(ref counters, true);
            DrawLines(world, camPos, ref counters);
            DrawTrails(world, camPos, ref counters);
            counters.Particles = DrawParticles(world, cam, ref counters);
            DrawTexts(world, camPos, false, ref counters);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            DrawTexts(world, camPos, true, ref counters);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(CullFaceBack);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        if (offscreen)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
        }
        if (frame % EvictEveryFrames == 0) meshes.Evict(frame - EvictAfterFrames, forgetBatches ??= ForgetBatches);
        counters.DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        Counters = counters;
    }

    static bool Near(EColor a, EColor b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.03f;

    void SetFrameUniforms(RenderWorld world, RenderSettings s, Vector3 camPos)
    {
        var light = world.MainLight;
        Vector3 dir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light != null ? light.Color * light.Intensity : EColor.Black;
        float amb = light?.Ambient ?? 1f;
        var lightCol = new Vector3(lc.R, lc.G, lc.B);
        var ambSky = new Vector3(s.AmbientSkyColor.R, s.AmbientSkyColor.G, s.AmbientSkyColor.B) * amb;
        var ambGround = new Vector3(s.AmbientGroundColor.R, s.AmbientGroundColor.G, s.AmbientGroundColor.B) * amb;
        var fogCol = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f);
        var fogRange = new Vector2(s.FogStart, s.FogEnd);
        Set(instancedShader, locLightDirI, dir); Set(singleShader, locLightDirS, dir);
        Set(instancedShader, locLightColI, lightCol); Set(singleShader, locLightColS, lightCol);
        Set(instancedShader, locAmbSkyI, ambSky); Set(singleShader, locAmbSkyS, ambSky);
        Set(instancedShader, locAmbGroundI, ambGround); Set(singleShader, locAmbGroundS, ambGround);
        Set(instancedShader, locViewI, camPos); Set(singleShader, locViewS, camPos);
        Raylib.SetShaderValue(instancedShader, locFogColI, fogCol, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(singleShader, locFogColS, fogCol, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(instancedShader, locFogRangeI, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(singleShader, locFogRangeS, fogRange, ShaderUniformDataType.Vec2);
        static void Set(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);
    }

    void CollectMeshes(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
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
            float depth = Vector3.DistanceSquared(wb.Center, camPos);
            if (mesh.FarDetail != null)
            {
                var seen = mesh.DetailAt(MathF.Sqrt(depth));
                if (!ReferenceEquals(seen, mesh)) { mesh = seen; counters.FarDetail++; }
            }
            int parts = Math.Min(mesh.SubMeshCount, mats.Length);
            GpuMesh? smooth = null, facets = null;
            for (int p = 0; p < parts; p++)
            {
                var mat = mats[p];
                // flat-shaded parts draw from the faceted copy, whose vertices carry their face's normal
                var g = mat.FlatShading ? facets ??= meshes.Get(mesh, frame, flat: true) : smooth ??= meshes.Get(mesh, frame);
                if (p >= g.PartTriangles.Length || g.PartTriangles[p] == 0) continue;
                if (g.HasColors) { singles.Add((r, p, g)); continue; }
                // Colours travel with each instance, so materials that differ only in colour share a call.
                long key = ((long)g.Index << 40) | ((long)p << 32) | (uint)mat.StateKey;
                if (!batches.TryGetValue(key, out var batch)) { batch = new Batch { Gpu = g, Part = p, Material = mat }; batches[key] = batch; }
                if (batch.Frame != frame)
                {
                    batch.Frame = frame; batch.Count = 0; batch.Nearest = float.MaxValue;
                    (mat.Transparent ? transparent : opaque).Add(batch);
                }
                r.GetDrawColors(p, out var main, out var tint);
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
        opaque.Sort((a, b) => a.Material.RenderQueue != b.Material.RenderQueue ? a.Material.RenderQueue.CompareTo(b.Material.RenderQueue) : a.Nearest.CompareTo(b.Nearest));
        transparent.Sort((a, b) => a.Material.RenderQueue != b.Material.RenderQueue ? a.Material.RenderQueue.CompareTo(b.Material.RenderQueue) : b.Nearest.CompareTo(a.Nearest));
    }

    /// <summary>The world matrix, colours packed into its spare column; its rows are the shader's columns.</summary>
    static Matrix4x4 Pack(Matrix4x4 m, EColor main, EColor tint)
    {
        Color32 a = main, t = tint;
        m.M14 = a.R + a.G * 256f + a.B * 65536f;
        m.M24 = a.A + t.R * 256f + t.G * 65536f;
        m.M34 = t.B + t.A * 256f;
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
        foreach (var b in opaque) { b.Offset = total; total += b.Count; }
        foreach (var b in transparent) { SortFarToNear(b); b.Offset = total; total += b.Count; }
        if (total == 0) return;
        if (staging.Length < total) staging = new Matrix4x4[Math.Max(total, staging.Length * 2)];
        foreach (var b in opaque) Array.Copy(b.Matrices, 0, staging, b.Offset, b.Count);
        foreach (var b in transparent) Array.Copy(b.Matrices, 0, staging, b.Offset, b.Count);
        if (total > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(total, Math.Max(256, instanceCapacity * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * MatrixBytes, true);
        }
        fixed (Matrix4x4* p = staging) Rlgl.UpdateVertexBuffer(instanceBuffer, p, total * MatrixBytes, 0);
    }

    static Vector4 Options(Engine.Rendering.Material mat) => new(mat.FlatShading ? 1 : 0, mat.Shader.Lit ? 1 : 0, mat.DoubleSided ? 1 : 0, 0);

    static void SetOptions(Shader sh, int loc, Engine.Rendering.Material mat) => Raylib.SetShaderValue(sh, loc, Options(mat), ShaderUniformDataType.Vec4);

    void DrawBatches(List<Batch> list, ref RenderCounters counters, bool blended)
    {
        if (list.Count == 0) return;
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        int locModel = instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int locMvp = instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Rlgl.EnableShader(instancedShader.Id);
        Rlgl.SetUniformMatrix(locMvp, mvp);
        // the software rasteriser revalidates its state on every uniform change: set the options only when they change
        var options = new Vector4(-1f);
        foreach (var b in list)
        {
            if (b.Count == 0) continue;
            var o = Options(b.Material);
            if (o != options) { Rlgl.SetUniform(locOptI, &o, (int)ShaderUniformDataType.Vec4, 1); options = o; }
            if (b.Material.DoubleSided && !blended) Rlgl.DisableBackfaceCulling();
            var mesh = b.Gpu.Parts[b.Part];
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (int i = 0; i < 4; i++)
            {
                uint at = (uint)(locModel + i);
                Rlgl.EnableVertexAttribute(at);
                Rlgl.SetVertexAttribute(at, 4, GlFloat, false, MatrixBytes, b.Offset * MatrixBytes + i * 16);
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

    void SortFarToNear(Batch b)
    {
        int n = b.Count;
        // far first: sorted on the negated distance, the instances carried along
        if (keyScratch.Length < n) keyScratch = new float[n * 2];
        for (int i = 0; i < n; i++) keyScratch[i] = -b.Depth[i];
        Array.Sort(keyScratch, b.Matrices, 0, n);
    }

    void DrawSingles(ref RenderCounters counters, bool blended)
    {
        foreach (var (r, p, g) in singles)
        {
            var mat = r.MaterialsRaw[p];
            if (mat.Transparent != blended) continue;
            r.GetDrawColors(p, out var main, out var tint);
            singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(main);
            Raylib.SetShaderValue(singleShader, locTintS, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            SetOptions(singleShader, locOptS, mat);
            Raylib.DrawMesh(g.Parts[p], singleMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            counters.DrawCalls++;
            counters.Instances++;
            counters.Triangles += g.PartTriangles[p];
        }
    }

    // ------------------------------------------------------------ strips, particles, text (immediate mode)

    static RColor ToRl(EColor c)
    {
        Color32 k = c;
        return new RColor(k.R, k.G, k.B, k.A);
    }

    static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    Vector3[] stripPts = new Vector3[64];
    float[] stripW = new float[64];
    EColor[] stripC = new EColor[64];

    void EnsureStrip(int n)
    {
        if (stripPts.Length >= n) return;
        Array.Resize(ref stripPts, n * 2); Array.Resize(ref stripW, n * 2); Array.Resize(ref stripC, n * 2);
    }

    /// <summary>A camera-facing strip through the points with a width and colour at each.</summary>
    void DrawStrip(int n, Vector3 camPos, EColor tint)
    {
        if (n < 2) return;
        Vector3 prevL = default, prevR = default;
        RColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            var p = stripPts[i];
            var t = stripPts[Math.Min(i + 1, n - 1)] - stripPts[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(t, camPos - p);
            float len = side.Length();
            side = len > 1e-6f ? side / len : Vector3.UnitX;
            var h = side * (stripW[i] * 0.5f);
            var l = p - h; var r = p + h;
            var c = ToRl(stripC[i] * tint);
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(RlTriangles);
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
                Rlgl.End();
            }
            prevL = l; prevR = r; prevC = c;
        }
    }

    static EColor MaterialTint(Renderer r)
    {
        r.GetDrawColors(0, out var main, out _);
        return r.MaterialCount > 0 ? main : EColor.White;
    }

    void DrawLines(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
        var all = world.AllLines;
        for (int li = 0; li < all.Count; li++)
        {
            var line = all[li];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            int n = line.PositionCount + (line.Loop ? 1 : 0);
            EnsureStrip(n);
            for (int i = 0; i < n; i++)
            {
                int k = i % line.PositionCount;
                float t = n > 1 ? i / (float)(n - 1) : 0f;
                stripPts[i] = line.GetWorldPosition(k);
                stripW[i] = Mathf.Lerp(line.StartWidth, line.EndWidth, t) * line.WidthMultiplier;
                stripC[i] = EColor.Lerp(line.StartColor, line.EndColor, t);
            }
            float pad = MathF.Max(line.StartWidth, line.EndWidth) * MathF.Abs(line.WidthMultiplier) * 0.5f;
            if (!sight.SeesPoints(stripPts.AsSpan(0, n), pad)) { counters.EffectsCulled++; continue; }
            DrawStrip(n, camPos, MaterialTint(line));
        }
    }

    void DrawTrails(RenderWorld world, Vector3 camPos, ref RenderCounters counters)
    {
        float now = Time.GameTime;
        var all = world.AllTrails;
        for (int ti = 0; ti < all.Count; ti++)
        {
            var trail = all[ti];
            if (!trail.IsActiveAndEnabled || trail.PositionCount == 0) continue;
            int laid = trail.PositionCount;
            int n = laid + (trail.HasHead ? 1 : 0);
            if (n < 2) continue;
            EnsureStrip(n);
            // Head first: width and colour run from start (new) to end (old).
            int w = 0;
            if (trail.HasHead) { stripPts[w] = trail.Transform.Position; Fill(w++, 0f); }
            for (int i = laid - 1; i >= 0; i--) { stripPts[w] = trail.GetPosition(i); Fill(w++, trail.GetAge01(i, now)); }
            float pad = MathF.Max(trail.StartWidth, trail.EndWidth) * MathF.Abs(trail.WidthMultiplier) * 0.5f;
            if (!sight.SeesPoints(stripPts.AsSpan(0, n), pad)) { counters.EffectsCulled++; continue; }
            DrawStrip(n, camPos, MaterialTint(trail));

            void Fill(int i, float age)
            {
                stripW[i] = Mathf.Lerp(trail.StartWidth, trail.EndWidth, age) * trail.WidthMultiplier;
                stripC[i] = EColor.Lerp(trail.StartColor, trail.EndColor, age);
            }
        }
    }

    int DrawParticles(RenderWorld world, Camera cam, ref RenderCounters counters)
    {
        int total = 0;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var all = world.AllParticleSystems;
        for (int si = 0; si < all.Count; si++)
        {
            var ps = all[si];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var tint = ps.Material?.Color ?? EColor.White;
            var live = ps.LiveParticles;
            for (int i = 0; i < live.Length; i++)
            {
                var p = live[i];
                var c = ToRl(ps.ColorAt(p) * tint);
                if (c.A == 0) continue;
                var pos = ps.WorldPosition(p);
                float h = ps.SizeAt(p) * 0.5f;
                if (!sight.Sees(pos, h)) { counters.EffectsCulled++; continue; }
                var dx = right * h; var dy = up * h;
                // A diamond reads as a spark and costs two triangles.
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(RlTriangles);
                Vertex(pos - dy, c); Vertex(pos + dx, c); Vertex(pos + dy, c);
                Vertex(pos - dy, c); Vertex(pos + dy, c); Vertex(pos - dx, c);
                Rlgl.End();
                total++;
            }
        }
        return total;
    }

    const int ShadowSides = 14;
    static readonly Vector2[] shadowRim = MakeRim();

    static Vector2[] MakeRim()
    {
        var rim = new Vector2[ShadowSides + 1];
        for (int i = 0; i <= ShadowSides; i++)
        {
            float a = i * MathF.Tau / ShadowSides;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    /// <summary>A dark disc under each shadowed object, fading to its rim and into the fog; culled by the view like meshes.</summary>
    int DrawShadows(RenderWorld world, RenderSettings settings, Vector3 camPos, ref RenderCounters counters)
    {
        var all = world.AllShadows;
        int drawn = 0;
        float fogSpan = MathF.Max(1e-3f, settings.FogEnd - settings.FogStart);
        for (int i = 0; i < all.Count; i++)
        {
            var shadow = all[i];
            if (!shadow.IsActiveAndEnabled) continue;
            // a big shadow (the boss's) carries further than a runner's
            float reach = settings.ShadowDistance * MathF.Max(1f, shadow.Radius * MathF.Abs(shadow.Transform.LossyScale.X) / BlobShadow.UnitRadius);
            // the ground is looked for only under shadows near enough to be drawn
            if (Vector3.DistanceSquared(shadow.Transform.Position, camPos) > (reach + BlobShadow.MaxDrop) * (reach + BlobShadow.MaxDrop)) continue;
            if (!shadow.TryGetGround(out var c, out float radius, out float darkness)) continue;
            if (!sight.Sees(c, radius)) continue;
            float d = Vector3.Distance(c, camPos);
            // far units go without: the shadow fades out over the last part of its distance
            darkness *= BlobShadow.DistanceFade(d, reach);
            if (settings.Fog) darkness *= 1f - Math.Clamp((d - settings.FogStart) / fogSpan, 0f, 1f);
            if (darkness <= 0.005f) continue;
            var mid = new RColor((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(darkness, 0f, 1f) * 255f));
            var edge = new RColor((byte)0, (byte)0, (byte)0, (byte)0);
            // the inner half keeps its full darkness; the outer ring fades it out
            Rlgl.CheckRenderBatchLimit(ShadowSides * 9);
            Rlgl.Begin(RlTriangles);
            for (int k = 0; k < ShadowSides; k++)
            {
                var a = shadowRim[k]; var b = shadowRim[k + 1];
                var ia = c + new Vector3(a.X * radius * 0.5f, 0f, a.Y * radius * 0.5f);
                var ib = c + new Vector3(b.X * radius * 0.5f, 0f, b.Y * radius * 0.5f);
                var oa = c + new Vector3(a.X * radius, 0f, a.Y * radius);
                var ob = c + new Vector3(b.X * radius, 0f, b.Y * radius);
                // wound to face up past the face culling that is off here anyway
                Vertex(c, mid); Vertex(ib, mid); Vertex(ia, mid);
                Vertex(ia, mid); Vertex(ib, mid); Vertex(ob, edge);
                Vertex(ia, mid); Vertex(ob, edge); Vertex(oa, edge);
            }
            Rlgl.End();
            drawn++;
        }
        return drawn;
    }

    void DrawTexts(RenderWorld world, Vector3 camPos, bool onTop, ref RenderCounters counters)
    {
        var all = world.AllTexts;
        for (int ti = 0; ti < all.Count; ti++)
        {
            var text = all[ti];
            if (!text.IsActiveAndEnabled || text.AlwaysOnTop != onTop || string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) continue;
            if (!sight.Sees(text.Bounds)) { counters.EffectsCulled++; continue; }
            DrawText(text, camPos);
        }
    }

    void DrawText(TextMesh text, Vector3 camPos)
    {
        var tr = text.Transform;
        var m = tr.LocalToWorldMatrix;
        // Readable from either side: seen from the front (+Z) the text is mirrored back.
        bool mirror = Vector3.Dot(camPos - tr.Position, tr.Forward) > 0f;
        float unit = text.CharacterSize / font.BaseSize;
        var all = text.Text.AsSpan();
        int lineCount = all.Count('\n') + 1;
        float lineH = font.BaseSize * unit;
        float totalH = lineCount * lineH;
        float yTop = text.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => totalH * 0.5f,
            _ => totalH,
        };
        var col = ToRl(text.Color * MaterialTint(text));
        Rlgl.SetTexture(font.Texture.Id);
        var rest = all;
        for (int li = 0; li < lineCount; li++)
        {
            int nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            rest = nl < 0 ? default : rest[(nl + 1)..];
            float width = 0;
            foreach (char ch in line) width += Advance(ch) * unit;
            float x0 = text.Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -width * 0.5f,
                _ => -width,
            };
            float x = x0;
            float baseY = yTop - li * lineH;
            foreach (char ch in line)
            {
                int gi = Raylib.GetGlyphIndex(font, ch);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                float gx = x + glyph.OffsetX * unit, gyTop = baseY - glyph.OffsetY * unit;
                float gw = rec.Width * unit, gh = rec.Height * unit;
                if (gw > 0 && gh > 0)
                {
                    float tw = font.Texture.Width, th = font.Texture.Height;
                    float u0 = rec.X / tw, v0 = rec.Y / th, u1 = (rec.X + rec.Width) / tw, v1 = (rec.Y + rec.Height) / th;
                    var p00 = P(gx, gyTop - gh); var p10 = P(gx + gw, gyTop - gh);
                    var p11 = P(gx + gw, gyTop); var p01 = P(gx, gyTop);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p00.X, p00.Y, p00.Z);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p10.X, p10.Y, p10.Z);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p11.X, p11.Y, p11.Z);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p01.X, p01.Y, p01.Z);
                    Rlgl.End();
                }
                x += Advance(ch) * unit;
            }
        }
        Rlgl.SetTexture(0);

        Vector3 P(float lx, float ly) => Vector3.Transform(new Vector3(mirror ? -lx : lx, ly, 0), m);
    }

    float Advance(char ch)
    {
        int gi = Raylib.GetGlyphIndex(font, ch);
        float adv = font.Glyphs[gi].AdvanceX;
        return adv > 0 ? adv : font.Recs[gi].Width;
    }

    public void Dispose()
    {
        if (!loaded) return;
        meshes.Dispose();
        Raylib.UnloadShader(instancedShader);
        Raylib.UnloadShader(singleShader);
        if (fontLoaded) Raylib.UnloadFont(font);
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0; instanceCapacity = 0;
        loaded = false;
    }
}

using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;
using Camera = Engine.Rendering.Camera;
using Font = Raylib_cs.Font;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of the main camera: lit instanced meshes (one call per sub-mesh and material state, colours per instance),
/// small opaque parts merged into one buffer moved and lit on the processor (a call per render queue), then shadows, lines, trails and particles
/// from one buffer gathered on the processor (one call), then 3D text. The world is left-handed; the projection here maps it
/// straight to GL clip space, and since that keeps screen orientation, front faces stay clockwise on
/// screen, so GL's "front" is the face we cull.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDrawLayer, IDisposable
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
        public int Queue;
        /// <summary>Small parts drawn from the merged vertex buffer (<see cref="Items"/>) rather than instanced.</summary>
        public bool Merged;
        public MergedItem[] Items = Array.Empty<MergedItem>();
        /// <summary>Merged batches: the first vertex and the vertices of their run in the merged buffer.</summary>
        public int First, Corners;
        /// <summary>Parts of listed renderers drawn in this batch: the room its arrays get at upload.</summary>
        public int Listed;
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
    // the instanced variant for opaque single-sided parts: one colour per corner for the rasteriser instead of two
    Shader oneSidedShader;
    /// <summary>Opaque single-sided parts draw through their own variant; false: through the double-sided one (the same picture).</summary>
    public bool OneSidedVariant { get; set; } = true;
    bool oneSidedOk;
    int locMvpO;
    RMaterial instancedMaterial, singleMaterial;
    LitUniforms instancedLocs, singleLocs, oneSidedLocs;
    int locTintS;
    Font font;
    bool fontLoaded, loaded, shadersOk;
    RenderTexture2D target;
    int frame;
    float[] keyScratch = new float[16];

    const int EvictEveryFrames = 120;
    readonly List<long> forget = new();
    Action<GpuMesh> forgetBatches = null!;

    // a blob shadow's rim, made once for every shadow
    const int ShadowSides = 14;
    static readonly Vector2[] shadowRim = MakeRim();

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
        // made once: the sweep's callback is not a frame's garbage
        forgetBatches = ForgetBatches;
        instancedShader = Raylib.LoadShaderFromMemory(LitShader.Vertex.Replace("#version 330", "#version 330\n#define INSTANCED"), LitShader.Fragment);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancedShader, "mvp");
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        singleShader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        shadersOk = instancedShader.Id != fallback && singleShader.Id != fallback && instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        if (!shadersOk) Engine.Log.Error("The scene shaders did not compile on this OpenGL driver (see raylib's lines above): meshes are not drawn.");
        instancedLocs = LitUniforms.Locate(instancedShader);
        oneSidedShader = Raylib.LoadShaderFromMemory(LitShader.Vertex.Replace("#version 330", "#version 330\n#define INSTANCED\n#define ONE_SIDED"), LitShader.MergedFragment);
        // it draws from the meshes' arrays as the other instanced variant set them up: the same place for the instance
        oneSidedOk = shadersOk && oneSidedShader.Id != fallback
            && Raylib.GetShaderLocationAttrib(oneSidedShader, "instanceTransform") == instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (shadersOk && !oneSidedOk) Engine.Log.Warning("The single-sided scene shader did not compile on this OpenGL driver: every instanced mesh draws with the double-sided one.");
        oneSidedLocs = LitUniforms.Locate(oneSidedShader);
        locMvpO = Raylib.GetShaderLocation(oneSidedShader, "mvp");
        singleLocs = LitUniforms.Locate(singleShader);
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
        BindTextCalls();
        LoadMerged();
        LoadFlat();
    }

    // The first call of a native function binds it, 40 B each: the calls a text in the world draws with are made
    // here, on a quad of no size, rather than at the first hit's number in a fight.
    void BindTextCalls()
    {
        Raylib.GetGlyphIndex(font, '0');
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(0, 0, 0, 0);
        for (int i = 0; i < 4; i++) { Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(0f, 0f, 0f); }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a lit scene shader keeps the frame's light, eye and fog, and a material's options.</summary>
    readonly record struct LitUniforms(int LightDir, int LightCol, int AmbSky, int AmbGround, int View, int FogCol, int FogRange, int Opt)
    {
        public static LitUniforms Locate(Shader s) => new(
            Raylib.GetShaderLocation(s, "lightDir"), Raylib.GetShaderLocation(s, "lightColor"),
            Raylib.GetShaderLocation(s, "ambientSky"), Raylib.GetShaderLocation(s, "ambientGround"),
            Raylib.GetShaderLocation(s, "viewPos"), Raylib.GetShaderLocation(s, "fogColor"),
            Raylib.GetShaderLocation(s, "fogRange"), Raylib.GetShaderLocation(s, "options"));
    }

    // what Prepare worked out for the Draw that follows it
    bool prepared;
    Camera? preparedCam;
    long prepareTicks;
    RenderCounters counters;

    /// <summary>
    /// The frame's work on the processor, done before the picture before it is shown: meshes gathered, culled and
    /// sorted, instances, merged parts, shadows and particles written to their buffers. It draws nothing, so the rasteriser can still be
    /// filling the last picture meanwhile.
    /// </summary>
    public void Prepare(EngineHost host)
    {
        EnsureLoaded();
        prepareTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        prepared = true;
        frame++;
        var world = RenderWorld.Of(host);
        UploadNewMeshes(world);
        counters = new RenderCounters();
        flatCount = 0;
        preparedCam = Camera.Main;
        var cam = preparedCam;
        if (cam == null) return;
        var settings = world.Settings;
        var camPos = cam.Transform.Position;
        var sky = cam.ClearToSky ? settings.SkyColor : cam.BackgroundColor;
        SetFrameUniforms(world, settings, camPos);
        float far = cam.FarClipPlane;
        // Past the fog's end everything is sky-coloured: nothing there needs drawing.
        if (settings.Fog && Near(settings.FogColor, sky)) far = MathF.Min(far, settings.FogEnd);
        sight.Set(cam, far);
        if (shadersOk) CollectMeshes(world, camPos, ref counters);
        else { opaque.Clear(); transparent.Clear(); singles.Clear(); }
        UploadInstances();
        UploadMerged(ref counters);
        GatherFlat(world, settings, cam, camPos, ref counters);
        counters.DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(prepareTicks).TotalMilliseconds;
    }

    public void Draw(EngineHost host)
    {
        if (!prepared) Prepare(host);
        prepared = false;
        long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        var world = RenderWorld.Of(host);
        var settings = world.Settings;
        var cam = preparedCam;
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
            Rlgl.SetCullFace(CullFaceFront);
            Rlgl.EnableBackfaceCulling();
            // opaque pixels replace what is under them: reading the picture back to blend them is wasted work
            Rlgl.DisableColorBlend();
            DrawBatches(opaque, ref counters, false);
            DrawSingles(ref counters, false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            DrawBatches(transparent, ref counters, true);
            DrawSingles(ref counters, true);
            // shadows, lines, trails and particles, gathered in Prepare: after the see-through meshes, as they always were
            DrawFlat(ref counters);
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
        if (frame % EvictEveryFrames == 0) meshes.Evict(forgetBatches);
        counters.DrawMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        Counters = counters;
        preparedCam = null;
    }

    /// <summary>
    /// Uploads the meshes renderers were given since the last frame, asleep ones included, so a pooled shot or effect
    /// built at load is ready before its first sight rather than uploaded in the middle of a fight.
    /// </summary>
    void UploadNewMeshes(RenderWorld world)
    {
        world.ListsNewMeshes = true;
        if (!shadersOk) { world.NewMeshes.Clear(); return; }
        foreach (var r in world.NewMeshes)
        {
            // a tree parked by its template (a reserve built asleep) counts as destroyed, yet it comes back
            if (r.Mesh is not { } mesh || (r.IsDestroyed && !r.Transform.Root.SceneObject.parked)) continue;
            UploadParts(mesh, r.MaterialsRaw);
            var far = mesh;
            for (int i = 0; i < Engine.Rendering.Mesh.MaxDetailSteps && far.FarDetail is { } next && !ReferenceEquals(next, far); i++)
                UploadParts(far = next, r.MaterialsRaw);
        }
        world.NewMeshes.Clear();

        // what a frame sorts the batches into has room for them all, and the instances of them all
        if (staging.Length < listedInstances) staging = new Matrix4x4[Math.Max(listedInstances, staging.Length * 2)];
        opaque.EnsureCapacity(batches.Count + mergedBatches.Count);
        transparent.EnsureCapacity(batches.Count);
        singles.EnsureCapacity(colouredParts);

        // each part as it will be drawn (smooth, or faceted for flat-shaded materials), with the batch it draws in
        void UploadParts(Engine.Rendering.Mesh mesh, Engine.Rendering.Material[] mats)
        {
            int parts = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int p = 0; p < parts; p++)
            {
                var mat = mats[p];
                var g = meshes.Get(mesh, mat.FlatShading);
                if (p >= g.PartTriangles.Length || g.PartTriangles[p] == 0) continue;
                if (g.HasColors) { colouredParts++; continue; }
                var corners = p < g.Corners.Length ? g.Corners[p] : null;
                var batch = Merges(mat, corners) ? MergedBatch(mat) : InstancedBatch(g, p, mat);
                // room for every listed part it may draw: the most in sight at once grows nothing
                batch.Listed++;
                if (batch.Merged)
                {
                    if (batch.Items.Length < batch.Listed) Array.Resize(ref batch.Items, Math.Max(batch.Listed, batch.Items.Length * 2));
                    continue;
                }
                listedInstances++;
                if (batch.Matrices.Length < batch.Listed)
                {
                    int room = Math.Max(batch.Listed, batch.Matrices.Length * 2);
                    Array.Resize(ref batch.Matrices, room);
                    Array.Resize(ref batch.Depth, room);
                }
            }
        }
    }

    // vertex-coloured parts of the renderers listed so far (the most a frame may draw one at a time), and instanced ones
    int colouredParts, listedInstances;

    /// <summary>The batch instancing this part with this material's state; made at upload, or at first sight.</summary>
    Batch InstancedBatch(GpuMesh g, int part, Engine.Rendering.Material mat)
    {
        // Colours travel with each instance, so materials that differ only in colour share a call.
        long key = ((long)g.Index << 40) | ((long)part << 32) | (uint)mat.StateKey;
        if (!batches.TryGetValue(key, out var batch)) { batch = new Batch { Gpu = g, Part = part, Material = mat, Queue = mat.RenderQueue }; batches[key] = batch; }
        return batch;
    }

    static bool Near(EColor a, EColor b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.03f;

    /// <summary>
    /// Makes a vertex stream's buffer big enough for <paramref name="total"/> corners: at least <paramref name="first"/>,
    /// doubling, so a busy level grows it a few times at most; its layout is set on its own vertex array.
    /// </summary>
    static void GrowStream(ref uint vao, ref uint buffer, ref int capacity, int total, int first, int stride,
        ReadOnlySpan<(uint At, int Size, int Type, bool Normalised, int Offset)> layout)
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        if (vao == 0) vao = Rlgl.LoadVertexArray();
        capacity = Math.Max(total, Math.Max(first, capacity * 2));
        Rlgl.EnableVertexArray(vao);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        foreach (var a in layout)
        {
            Rlgl.SetVertexAttribute(a.At, a.Size, a.Type, a.Normalised, stride, a.Offset);
            Rlgl.EnableVertexAttribute(a.At);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (!loaded) return;
        meshes.Dispose();
        Raylib.UnloadShader(instancedShader);
        Raylib.UnloadShader(singleShader);
        Raylib.UnloadShader(oneSidedShader);
        if (fontLoaded) Raylib.UnloadFont(font);
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0; instanceCapacity = 0;
        UnloadMerged();
        UnloadFlat();
        loaded = false;
    }
}

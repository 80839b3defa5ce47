using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Camera = Engine.Rendering.Camera;

namespace Engine.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // Shadows, lines, trails and particles: gathered in Prepare into one buffer of coloured corners and drawn with one
    // call. Through raylib's immediate mode they cost a native call per corner on the main thread.

    /// <summary>One corner of the flat draw: in the world, its colour as is (no light, no fog).</summary>
    [StructLayout(LayoutKind.Sequential)]
    readonly struct FlatVertex(Vector3 position, RColor colour)
    {
        public readonly Vector3 Position = position;
        public readonly RColor Colour = colour;
    }

    const int FlatVertexBytes = 16, GlUnsignedByte = 0x1401;
    // a busy road gathers some 3k corners: made big enough at the first frame rather than grown mid-level
    const int FirstFlatCapacity = 16384;

    const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FlatFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Shadows, lines, trails and particles drawn from one buffer with one call; false: handed to raylib's immediate
    /// mode a corner at a time, as where the driver will not take the shader (the same picture, slower).
    /// </summary>
    public bool FlatInOneCall { get; set; } = true;

    Shader flatShader;
    bool flatOk;
    int locMvpF;
    (uint Pos, uint Col) flatAttr;
    uint flatVao, flatBuffer;
    int flatCapacity;
    FlatVertex[] flatStaging = new FlatVertex[FirstFlatCapacity];
    int flatCount;

    void LoadFlat()
    {
        flatShader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        locMvpF = Raylib.GetShaderLocation(flatShader, "mvp");
        int pos = Raylib.GetShaderLocationAttrib(flatShader, "vertexPosition");
        int col = Raylib.GetShaderLocationAttrib(flatShader, "vertexColor");
        flatOk = flatShader.Id != Rlgl.GetShaderIdDefault() && pos >= 0 && col >= 0 && sizeof(FlatVertex) == FlatVertexBytes;
        if (!flatOk) { Engine.Log.Warning("The shadow and particle shader did not compile on this OpenGL driver: they draw one corner at a time."); return; }
        flatAttr = ((uint)pos, (uint)col);
    }

    /// <summary>Room for n more corners in the frame's flat buffer, to be filled whole.</summary>
    Span<FlatVertex> FlatRoom(int n)
    {
        if (flatCount + n > flatStaging.Length) Array.Resize(ref flatStaging, Math.Max(flatCount + n, flatStaging.Length * 2));
        var room = flatStaging.AsSpan(flatCount, n);
        flatCount += n;
        return room;
    }

    /// <summary>Prepare's part: every shadow, line, trail and particle in view, in the order they are drawn, into the buffer.</summary>
    void GatherFlat(RenderWorld world, RenderSettings settings, Camera cam, Vector3 camPos, ref RenderCounters counters)
    {
        flatCount = 0;
        counters.Shadows = GatherShadows(world, settings, camPos, ref counters);
        GatherLines(world, camPos, ref counters);
        GatherTrails(world, camPos, ref counters);
        counters.Particles = GatherParticles(world, cam, ref counters);
        if (flatCount == 0 || !flatOk) return;
        if (flatCount > flatCapacity) GrowFlatBuffer(flatCount);
        fixed (FlatVertex* p = flatStaging) Rlgl.UpdateVertexBuffer(flatBuffer, p, flatCount * FlatVertexBytes, 0);
    }

    void GrowFlatBuffer(int total) =>
        GrowStream(ref flatVao, ref flatBuffer, ref flatCapacity, total, FirstFlatCapacity, FlatVertexBytes,
            [(flatAttr.Pos, 3, GlFloat, false, 0), (flatAttr.Col, 4, GlUnsignedByte, true, 12)]);

    /// <summary>Draws what <see cref="GatherFlat"/> gathered: blended, into the depth test without writing depth.</summary>
    void DrawFlat(ref RenderCounters counters)
    {
        if (flatCount == 0) return;
        if (!flatOk || !FlatInOneCall)
        {
            // the slow way, a native call a corner
            for (int i = 0; i < flatCount; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(3);
                Rlgl.Begin(RlTriangles);
                for (int k = i; k < i + 3; k++)
                {
                    ref readonly var v = ref flatStaging[k];
                    Rlgl.Color4ub(v.Colour.R, v.Colour.G, v.Colour.B, v.Colour.A);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
            }
            return;
        }
        // what raylib's own batch would multiply its corners by
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(flatShader.Id);
        Rlgl.SetUniformMatrix(locMvpF, mvp);
        Rlgl.EnableVertexArray(flatVao);
        Rlgl.DrawVertexArray(0, flatCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        counters.DrawCalls++;
    }

    void UnloadFlat()
    {
        Raylib.UnloadShader(flatShader);
        if (flatBuffer != 0) Rlgl.UnloadVertexBuffer(flatBuffer);
        if (flatVao != 0) Rlgl.UnloadVertexArray(flatVao);
        flatBuffer = 0; flatVao = 0; flatCapacity = 0;
    }
}

using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D picture: screen-space canvases in pixels, world-space canvases projected through
/// the main camera and fading into the fog with the scene. Triangles go to raylib's batch with their texture and the
/// canvas groups' alpha.
/// </summary>
public sealed class InterfaceLayer : IDrawLayer
{
    readonly Dictionary<Engine.UI.Texture2D, (Raylib_cs.Texture2D tex, int version)> uploaded = new();

    public int Order => 1000;

    /// <summary>Projects a world point to screen pixels (bottom-left origin, z the depth in front of the camera); null: world canvases are not drawn.</summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    public int TrianglesLastFrame { get; private set; }
    /// <summary>World-space graphics of the last frame left out for standing in the fog.</summary>
    public int FoggedLastFrame { get; private set; }

    // the frame's fog and eye, for world canvases; null: no fog to fade into
    Engine.Rendering.RenderSettings? fog;
    Vector3 eye;

    public void Draw(EngineHost host)
    {
        var ui = host.FindModule<UISystem>();
        if (ui == null) return;
        // the plain white every image without a sprite draws with is ready before the first such image shows
        if (uploaded.Count == 0) TextureOf(Engine.UI.Texture2D.White);
        int screenH = host.ScreenSize.Height;
        TrianglesLastFrame = 0;
        FoggedLastFrame = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // world canvases fade into the fog with the scene they float over
        var settings = host.FindModule<Engine.Rendering.RenderWorld>()?.Settings;
        fog = settings is { Fog: true } && Engine.Rendering.Camera.Main != null ? settings : null;
        if (fog != null) eye = Engine.Rendering.Camera.Main!.Transform.Position;
        var order = ui.DrawOrder;
        bool clipping = false;
        Rect currentClip = default;
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var canvas = g.Canvas?.RootCanvas;
            if (canvas == null) continue;
            float alpha = CanvasGroup.Effective(g.SceneObject).alpha;
            if (alpha <= 0.001f) continue;
            var verts = g.GetVertices();
            if (verts.Count == 0 || Invisible(verts, alpha)) continue;
            var tex = TextureOf(g.MainTexture);
            // masks clip screen-space graphics; the scissor changes only between graphics with different clips
            Rect clip = default;
            bool clipped = canvas.RenderMode == RenderMode.ScreenSpaceOverlay && RectMask2D.TryGetClip(g.SceneObject, out clip);
            if (clipped != clipping || clipped && clip != currentClip)
            {
                Rlgl.DrawRenderBatchActive();
                if (clipped)
                {
                    if (clip.Width <= 0 || clip.Height <= 0) { if (clipping) EndScissorMode(); clipping = false; continue; }
                    BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenH - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                    currentClip = clip;
                }
                else EndScissorMode();
                clipping = clipped;
            }
            if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
                DrawScreen(g, verts, tex, alpha, canvas.ScaleFactor, screenH);
            else if (WorldToScreen != null)
                DrawWorld(g, canvas, verts, tex, alpha, screenH);
        }
        Rlgl.DrawRenderBatchActive();
        if (clipping) EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void DrawScreen(Graphic g, List<UIVertex> verts, Raylib_cs.Texture2D tex, float alpha, float scale, int screenH)
    {
        var rt = g.RectTransform;
        var layout = rt.ComputeLayoutPublic();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int v = 0; v < verts.Count; v++)
        {
            var p = (layout.pivotCanvas + verts[v].Position * layout.scale) * scale;
            Emit(verts[v], p.X, screenH - p.Y, alpha);
            // raylib's batch keeps its texture for quads: each triangle goes as a quad with its last corner twice
            if (v % 3 == 2) Emit(verts[v], p.X, screenH - p.Y, alpha);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesLastFrame += verts.Count / 3;
    }

    void DrawWorld(Graphic g, Canvas canvas, List<UIVertex> verts, Raylib_cs.Texture2D tex, float alpha, int screenH)
    {
        var root = canvas.RectTransform;
        var rootLayout = root.ComputeLayoutPublic();
        var layout = g.RectTransform.ComputeLayoutPublic();
        var toWorld = root.LocalToWorldMatrix;
        // behind the camera: not drawn at all
        var at = Vector3.Transform(new Vector3(layout.pivotCanvas - rootLayout.pivotCanvas, 0f), toWorld);
        var centre = WorldToScreen!(at);
        if (centre.Z <= 0f) return;
        if (fog != null)
        {
            alpha *= 1f - fog.FogAt(Vector3.Distance(at, eye));
            if (alpha <= 0.001f) { FoggedLastFrame++; return; }
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int v = 0; v < verts.Count; v++)
        {
            var c = layout.pivotCanvas + verts[v].Position * layout.scale - rootLayout.pivotCanvas;
            var s = WorldToScreen(Vector3.Transform(new Vector3(c, 0f), toWorld));
            Emit(verts[v], s.X, screenH - s.Y, alpha);
            if (v % 3 == 2) Emit(verts[v], s.X, screenH - s.Y, alpha);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        TrianglesLastFrame += verts.Count / 3;
    }

    /// <summary>
    /// Every corner would be drawn fully clear (touch areas, panels faded out): nothing to paint, and a clear
    /// full-screen quad still costs the rasteriser every pixel. Such graphics still take touches; that is not drawing.
    /// </summary>
    static bool Invisible(List<UIVertex> verts, float alpha)
    {
        for (int v = 0; v < verts.Count; v++) if ((byte)(verts[v].Color.A * alpha) != 0) return false;
        return true;
    }

    static void Emit(in UIVertex v, float x, float y, float alpha)
    {
        var c = v.Color;
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * alpha));
        Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
        Rlgl.Vertex2f(x, y);
    }

    Raylib_cs.Texture2D TextureOf(Engine.UI.Texture2D t)
    {
        if (t.BackendData is Raylib_cs.Texture2D ready) return ready;
        if (uploaded.TryGetValue(t, out var u) && u.version == t.Version) return u.tex;
        if (uploaded.TryGetValue(t, out var old)) UnloadTexture(old.tex);
        var tex = Upload(t);
        uploaded[t] = (tex, t.Version);
        return tex;
    }

    static unsafe Raylib_cs.Texture2D Upload(Engine.UI.Texture2D t)
    {
        fixed (Color32* px = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }
}

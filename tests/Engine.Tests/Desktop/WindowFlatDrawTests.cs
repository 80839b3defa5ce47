/*
 * Draws one scene by two paths, flat effects batched into one call or handed to raylib corner by
 * corner, and compares the pictures. BuildScene returns the effects so that the test can switch
 * them off for a third picture, which proves they were visible at all. The scene is warmed up with
 * game frames first; the pictures are then taken without game frames between, so any difference
 * comes from the drawing path and not from movement.
 */
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Tests;

/// <summary>Shadows, lines, trails and sparks drawn from one buffer in one call land where raylib's immediate mode put them.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowFlatDrawTests
{
    static SceneObject Shape(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Set(mesh, mat);
        return o;
    }

    /// <summary>Units with shadows near and deep in the fog, one big, a line, a trail and sparks over a see-through ball.</summary>
    static List<Behaviour> BuildScene(RenderSettings settings)
    {
        // The fog range lies across the rows of units, so their shadows are tested both clear and
        // faded.
        settings.FogStart = 8f;
        settings.FogEnd = 30f;
        var effects = new List<Behaviour>();
        var ground = Shape("ground", Meshes.Plane(80f, 80f, 4), new Material(Color.FromHex(0xE8D4A8), "ground"), Vector3.Zero);
        ground.AddComponent<GroundCollider>();
        var unit = Meshes.Capsule(0.4f, 1.6f, 6, 1);
        var red = new Material(Color.FromHex(0xC83030), "unit");
        for (int i = 0; i < 12; i++)
        {
            // Lays out four columns and three rows: x runs from -3.3 to 3.3 and the integer
            // division gives z of 1, 7 and 13. Unit 5 lands in column 1 of row 1, at (-1.1, 0.8,
            // 7), and gets the big shadow.
            var o = Shape("unit", unit, red, new Vector3((i % 4) * 2.2f - 3.3f, 0.8f, (i / 4) * 6f + 1f));
            var shadow = o.AddComponent<BlobShadow>();
            if (i == 5) shadow.Radius = 2f;
            effects.Add(shadow);
        }
        // The sparks start at this ball's centre, so they overlap a see-through surface and the
        // order of blending shows in the picture.
        Shape("glass", Meshes.Sphere(0.8f, 1), new Material(Color.FromHex(0x2F7BFF, 0.5f), "glass") { Transparent = true }, new Vector3(0f, 1.5f, 0f));
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3f, 0.3f, -1f), new Vector3(0f, 0.3f, 2f), new Vector3(3f, 0.3f, -1f)]);
        line.StartWidth = line.EndWidth = 0.3f;
        effects.Add(line);
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.SceneObject.AddComponent<Circle>();
        effects.Add(trail);
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(0f, 1.5f, 0f);
        sparks.EmissionRate = 80f;
        sparks.StartLifetimeMin = 0.5f; sparks.StartLifetimeMax = 0.8f;
        effects.Add(sparks);
        new SceneObject("sun").AddComponent<Light>();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 6f, -7f);
        cam.Transform.Rotation = Quat.Euler(new Vector3(30f, 0f, 0f));
        cam.AddComponent<Camera>();
        return effects;
    }

    /// <summary>
    /// Carries the trail round a circle of radius 3 about (0, 1, 2). At 3 radians a second, a trail
    /// of one second spans almost half the circle.
    /// </summary>
    sealed class Circle : Behaviour
    {
        float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(t * 3f) * 3f, 1f, MathF.Cos(t * 3f) * 3f + 2f);
        }
    }

    /// <summary>The picture of the scene as it stands, drawn again without a game frame between.</summary>
    static Color32[] Shot(DesktopWindow window, string path) => WindowPictures.Shot(window, path, gameFrame: false);

    static int Differ(Color32[] a, Color32[] b, int by) => WindowPictures.Differ(a, b, by);

    [DisplayFact]
    public void Shadows_lines_trails_and_sparks_drawn_in_one_call_look_as_they_did_a_corner_at_a_time()
    {
        using var exclusive = WindowLock.Take();
        using var host = EngineHost.CreateForPlatform(new EngineOptions { CaptureLog = false });
        using var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = 270, Height = 480, Title = "flat draw test", FrameRate = 0 });
        var effects = BuildScene(host.GetModule<RenderWorld>().Settings);
        var renderer = window.Drawer.Find<SceneRenderer>()!;
        // The process id keeps parallel runs apart. The folder is deleted on the last line, so a
        // failed check leaves its pictures for inspection.
        string dir = Path.Combine(Path.GetTempPath(), "korvath-flat-" + Environment.ProcessId);
        // long enough for the trail and the sparks to fill out
        double warmUntil = host.TimeState.UnscaledTime + 1.5;
        while (host.TimeState.UnscaledTime < warmUntil) Assert.True(window.RunFrame());

        var oneCall = Shot(window, Path.Combine(dir, "one-call.png"));
        var drawn = renderer.Counters;
        // Changes the drawing path alone; the scene stays as it was for the first picture.
        renderer.FlatInOneCall = false;
        var byCorner = Shot(window, Path.Combine(dir, "by-corner.png"));
        var before = renderer.Counters;
        renderer.FlatInOneCall = true;
        // Runs after the one-call path is restored, so this picture differs from the first in the
        // missing effects and nothing else.
        foreach (var e in effects) e.Enabled = false;
        var without = Shot(window, Path.Combine(dir, "without.png"));

        // some shadows fade out in the fog; the big one carries further
        Assert.InRange(drawn.Shadows, 8, 12);
        Assert.True(drawn.Particles > 20, $"drawn: {drawn}");
        // Both paths must draw the same shadows and particles, or matching pictures could hide
        // skipped work.
        Assert.Equal(before.Shadows, drawn.Shadows);
        Assert.Equal(before.Particles, drawn.Particles);
        // the one call is counted; the corners handed to raylib are not
        Assert.Equal(before.DrawCalls + 1, drawn.DrawCalls);
        // Guards against an empty success: with effects hidden or too faint, the two paths would
        // agree trivially. More than a fiftieth of the picture must change by this coarser
        // measure.
        int shown = Differ(oneCall, without, 8);
        Assert.True(shown > oneCall.Length / 50, $"the shadows and effects change only {shown} pixels; pictures in {dir}");
        int differ = Differ(oneCall, byCorner, 1);
        // Allows one pixel in 2000 to differ for rounding at edges, about 64 in a picture of 270
        // by 480.
        Assert.True(differ <= oneCall.Length / 2000, $"{differ} of {oneCall.Length} pixels differ drawn in one call and a corner at a time; pictures in {dir}");
        Directory.Delete(dir, true);
    }
}

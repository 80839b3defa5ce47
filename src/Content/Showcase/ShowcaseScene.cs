/*
 * Registers two scene names with the host and builds the same world for both, with or without a
 * crowd of stress objects. Build lays out the scenery first, then the moving target with its
 * shadow and trail, the effects and the camera. It then passes the camera and target to
 * ShowcaseGameHalf, which puts the camera under its own rig, and adds the crowd last. Shape makes
 * the meshed objects, and OnCircle wraps it for those set around the middle. The Stress switch is
 * read each time the plain scene is built.
 */
using Engine.Rendering;

namespace Content.Showcase;

/// <summary>
/// A look-and-speed check of the renderer: every procedural mesh lit on a ground, a line, a trail, particles,
/// a 3D label and a camera circling a moving target. "showcase-stress" adds 1,000 objects, 300 of them moving.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "showcase";
    public const string StressSceneName = "showcase-stress";
    public const int StressObjects = 1000;
    /// <summary>
    /// The first 300 objects created are the ones that move. Meshes are dealt out in turn from
    /// four, so that makes 75 of each.
    /// </summary>
    public const int StressMoving = 300;

    /// <summary>True: the plain "showcase" scene also carries the stress objects.</summary>
    public static bool Stress { get; set; }

    /// <summary>
    /// A static constructor runs before the first use of the Stress property, so the reset is in
    /// place before anyone can switch it on.
    /// </summary>
    static ShowcaseScene() => StaticReset.Register(() => Stress = false);

    /// <summary>
    /// Both entries hold a lambda, so Stress is looked up when the scene is built, not here.
    /// Changing it after registration still counts for the next build of the plain scene.
    /// </summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(SceneName, _ => Build(Stress));
        host.Scenes.Register(StressSceneName, _ => Build(true));
    }

    // The colour code: player blue, monsters red, boss purple, danger warns amber and strikes hot red.
    public static readonly Color PlayerBlue = Color.FromHex(0x2F7BFF);
    public static readonly Color MonsterRed = Color.FromHex(0xE8413C);
    public static readonly Color BossPurple = Color.FromHex(0x9B4DFF);
    public static readonly Color WarnAmber = Color.FromHex(0xFFB020);
    public static readonly Color StrikeRed = Color.FromHex(0xFF2A1A);

    /// <summary>
    /// The position is set after the parent and in world space, so pos means the same place with or
    /// without a parent.
    /// </summary>
    static SceneObject Shape(string name, Mesh mesh, Material mat, Vector3 pos, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = pos;
        o.AddComponent<MeshRenderer>().Set(mesh, mat);
        return o;
    }

    static void Build(bool stress)
    {
        SceneLook.SkyAndSun(35f, 90f);

        var ground = new Material(Color.FromHex(0x7CB35C), "Ground");
        Shape("Ground", Meshes.Plane(200f, 200f, 4), ground, Vector3.Zero);
        var path = new Material(Color.FromHex(0xE9D8A6), "Path");
        var pathPts = new List<Vector3>();
        // Makes 41 points from x = -14 to 14, with one full sine wave in z around -9. At i = 10, t
        // is 0.25 and the point is (-7, 0.02, -6). The 0.02 lifts the ribbon clear of the ground
        // plane, which lies at zero.
        for (int i = 0; i <= 40; i++) { float t = i / 40f; pathPts.Add(new Vector3(-14f + 28f * t, 0.02f, -9f + 3f * MathF.Sin(t * MathF.PI * 2f))); }
        Shape("Ribbon path", Meshes.Ribbon(pathPts, 2.2f), path, Vector3.Zero);

        // A row of every primitive.
        var mats = new[]
        {
            new Material(PlayerBlue, "Blue"), new Material(MonsterRed, "Red"), new Material(BossPurple, "Purple"),
            new Material(Color.FromHex(0x3CC48C), "Teal"), new Material(Color.FromHex(0xF5F0E6), "Bone"), new Material(WarnAmber, "Amber"),
        };
        // Every primitive on a circle around the middle, so the circling camera always sees some.
        void OnCircle(string name, Mesh mesh, Material mat, float degrees, float y, float radius = 8f)
        {
            // Angles are measured from +Z around the centre (0, -2) in x and z: 0 degrees gives
            // (0, y, 6) and 90 gives (8, y, -2). The y passed in is half the height for the solid
            // shapes, which stands them on the ground.
            float a = degrees * MathF.PI / 180f;
            var o = Shape(name, mesh, mat, new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius - 2f));
            o.Transform.Rotation = Quat.Euler(new Vector3(0, degrees + 25f, 0));
        }
        OnCircle("Box", Meshes.Box(1.6f), mats[1], 0f, 0.8f);
        OnCircle("Sphere", Meshes.Sphere(0.9f, 1), mats[2], 45f, 0.9f);
        OnCircle("Smooth sphere", Meshes.Sphere(0.9f, 2), mats[4], 90f, 0.9f);
        OnCircle("Capsule", Meshes.Capsule(0.6f, 2.2f, 10, 3), mats[3], 135f, 1.1f);
        OnCircle("Cylinder", Meshes.Cylinder(0.8f, 1.6f, 10), mats[5], 180f, 0.8f);
        // A copy of the bone material, because making the shared one double-sided would also
        // change the smooth sphere.
        var mat5 = new Material(mats[4]) { Name = "Bone card", DoubleSided = true };
        var card = Shape("Plane card", Meshes.Plane(1.6f, 1.6f, 2), mat5, new Vector3(-5.6f, 1.2f, 3.6f));
        card.Transform.Rotation = Quat.Euler(new Vector3(-70f, 20f, 0f));
        OnCircle("Disc", Meshes.Disc(1.2f, 20), mats[5], 270f, 0.03f);
        OnCircle("Tall box", Meshes.Box(new Vector3(0.8f, 3f, 0.8f)), mats[2], 315f, 1.5f);
        // Per-vertex colours: a pillar fading from the boss colour at its foot to white at its top.
        var pillar = Meshes.Cylinder(0.6f, 2.4f, 8);
        // Vertex heights run from -1.2 to 1.2 around the pillar's middle. Dividing by 2.4 and
        // adding 0.5 maps them to 0 at the foot and 1 at the top.
        pillar.Colors = pillar.Vertices.Select(v => Color.Lerp(BossPurple, Color.White, v.Y / 2.4f + 0.5f)).ToArray();
        OnCircle("Gradient pillar", pillar, new Material(Color.White, "Vertex colours"), 225f, 1.2f);

        // Danger zones: a warning ring and a striking wedge.
        var warn = new Material(WarnAmber, "Warn") { Shader = Shader.Unlit };
        var strike = new Material(StrikeRed, "Strike") { Shader = Shader.Unlit, Transparent = true };
        // The alpha of 0.75 goes with the Transparent flag above. The wedge lies at 0.05, just
        // over the ring at 0.04, so the two flat shapes do not share a plane.
        strike.Color = StrikeRed.WithAlpha(0.75f);
        Shape("Warn ring", Meshes.Ring(3.4f, 3.8f, 40), warn, new Vector3(0, 0.04f, -2f));
        var wedge = Shape("Strike wedge", Meshes.Sector(0.6f, 3.4f, -30f, 30f, 10), strike, new Vector3(0, 0.05f, -2f));
        // At 45 degrees a second the wedge goes round once in 8 seconds.
        wedge.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 45f, 0);

        // A box that blinks through a property block, the way a hit flash does.
        var blink = Shape("Blinking box", Meshes.Box(1.2f), mats[1], new Vector3(-4f, 0.6f, -8.5f));
        blink.AddComponent<Blinker>();

        // The moving target, with a trail, and the camera circling it.
        var target = Shape("Target", Meshes.Capsule(0.5f, 1.8f, 10, 3), mats[0], new Vector3(0, 0.9f, -2f));
        var mover = target.AddComponent<FigureEight>();
        // Same point as the target's starting position. Its y of 0.9 is half the capsule's height,
        // so the target's foot is at ground level.
        mover.Centre = new Vector3(0, 0.9f, -2f);
        // its feet, where its shadow lies
        var feet = new SceneObject("Feet");
        feet.Transform.SetParent(target.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        feet.AddComponent<BlobShadow>().Radius = 0.6f;
        var trailObj = new SceneObject("Trail");
        trailObj.Transform.SetParent(target.Transform, false);
        trailObj.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var trail = trailObj.AddComponent<TrailRenderer>();
        trail.Time = 2f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0.05f;
        trail.StartColor = Color.FromHex(0xFFFFFF, 0.95f);
        trail.EndColor = Color.FromHex(0x7FB8FF, 0.1f);

        var fx = new SceneObject("Fountain");
        fx.Transform.Position = new Vector3(3f, 0.2f, 1.5f);
        fx.Transform.Rotation = Quat.Euler(new Vector3(-90f, 0, 0));
        var ps = fx.AddComponent<ParticleSystem>();
        ps.EmissionRate = 40f;
        ps.StartSpeedMin = 4f; ps.StartSpeedMax = 6f;
        ps.StartLifetimeMin = 1.2f; ps.StartLifetimeMax = 1.6f;
        ps.StartSizeMin = 0.25f; ps.StartSizeMax = 0.4f;
        ps.EndSizeMultiplier = 0.3f;
        ps.GravityModifier = 0.6f;
        ps.ConeAngle = 18f;
        ps.StartColor = WarnAmber;
        ps.EndColor = StrikeRed.WithAlpha(0f);
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Duration = 2f;

        var ringObj = new SceneObject("Line ring");
        ringObj.Transform.Position = new Vector3(0, 0.1f, -2f);
        var line = ringObj.AddComponent<LineRenderer>();
        // Points are relative to the ring object, so the circle is centred on (0, 0.1, -2) and not
        // on the world's origin.
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = Color.White; line.EndColor = PlayerBlue;
        var circle = new Vector3[32];
        // Dividing by the length stops one step short of a full turn, at 348.75 degrees. Loop
        // draws the closing piece, so the first point is not repeated.
        for (int i = 0; i < circle.Length; i++) { float a = i * MathF.PI * 2f / circle.Length; circle[i] = new Vector3(MathF.Sin(a) * 5f, 0, MathF.Cos(a) * 5f); }
        line.SetPositions(circle);

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(0, 4.5f, -2f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "KORVATH\nshowcase";
        text.CharacterSize = 1.1f;
        text.Color = Color.FromHex(0x1B2A4A);
        label.AddComponent<FaceCamera>();

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 200f;
        var orbit = camObj.AddComponent<OrbitTarget>();
        orbit.Target = target.Transform;
        // Must come after the Camera and OrbitTarget are added: it fetches the Camera from this
        // object, disables the OrbitTarget and parents the object to its own rig.
        ShowcaseGameHalf.Build(camObj, target.Transform);

        if (stress) BuildStress();
    }

    static void BuildStress()
    {
        var meshes = new[] { Meshes.Sphere(0.6f, 1), Meshes.Box(1f), Meshes.Cylinder(0.5f, 1.2f, 8), Meshes.Capsule(0.4f, 1.4f, 8, 2) };
        var colors = new[] { MonsterRed, PlayerBlue, BossPurple, Color.FromHex(0x3CC48C), WarnAmber, Color.FromHex(0xF5F0E6) };
        var mats = colors.Select((c, i) => new Material(c, "Stress " + i)).ToArray();
        // The fixed seed gives the same crowd on every run, so speeds can be compared. Adding,
        // removing or reordering a draw inside the loop shifts what follows it.
        var rng = new Random(12345);
        var root = new SceneObject("Stress");
        var moving = new List<Transform>();
        for (int i = 0; i < StressObjects; i++)
        {
            // Spread over a disc of ground around the showcase, leaving its middle clear.
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // Radii run from 11 to 45. The square root pushes objects outward, where there is more
            // ground to fill: a draw of 0.25 gives 28, where a plain scale would give 19.5.
            float r = 11f + (float)Math.Sqrt(rng.NextDouble()) * 34f;
            var mesh = meshes[i % meshes.Length];
            // Half the mesh's height, used as the object's y so that it stands on the ground.
            float y = mesh.Bounds.Extents.Y;
            var o = Shape("Stress " + i, mesh, mats[rng.Next(mats.Length)], new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), root.Transform);
            o.Transform.Rotation = Quat.Euler(new Vector3(0, (float)rng.NextDouble() * 360f, 0));
            if (i < StressMoving) moving.Add(o.Transform);
        }
        // The list is handed over complete. StressMover records base heights on its first update
        // and looks them up by list index, so entries added later would have no height.
        root.AddComponent<StressMover>().Moving = moving;
    }
}

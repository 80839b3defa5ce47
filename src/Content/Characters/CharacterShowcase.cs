using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Rendering;

namespace Content.Characters;

/// <summary>
/// A look check of every character: the player, the monsters, both bosses and a turret stand on a ground and
/// cycle through their clips through their animation facades, each with a label naming what it plays.
/// </summary>
public static class CharacterShowcase
{
    public const string SceneName = "characters";

    /// <summary>"characters" shows every model; "characters-player", "characters-runner" … show one model once per clip.</summary>
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(SceneName, _ => Build());
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            var k = kind;
            host.Scenes.Register(SceneName + "-" + kind.ToString().ToLowerInvariant(), _ => BuildSheet(k));
        }
    }

    static void Stage()
    {
        SceneLook.SkyAndSun(40f, 90f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(80f, 80f, 2), new Material(Color.FromHex(0x7CB35C), "Ground"));
    }

    static CharacterCycler Place(CharacterKind kind, Vector3 position, int step, float yaw = 0f)
    {
        var root = new SceneObject(kind.ToString());
        root.Transform.Position = position;
        root.Transform.Rotation = Quat.Euler(0, yaw, 0);
        var rig = CharacterFactory.Build(kind, root.Transform);
        var cycler = root.AddComponent<CharacterCycler>();
        cycler.Player = rig.GetComponent<HumanoidPlayerAnimation>();
        cycler.Monster = rig.GetComponent<HumanoidMonsterAnimation>();
        cycler.Animator = rig.GetComponent<Animator>();
        cycler.IsBoss = rig.Build.IsBoss;
        cycler.Step = step;
        cycler.Label = Label(root.Transform, rig.Build.Height + 0.25f * rig.Build.Scale, 0.22f * MathF.Sqrt(rig.Build.Scale));
        return cycler;
    }

    static void Camera(Vector3 position, Vector3 target, float fov)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = fov;
        cam.FarClipPlane = 120f;
        camObj.Transform.Position = position;
        camObj.Transform.LookAt(target);
    }

    /// <summary>One copy of a model per clip of its script, each holding its clip, three abreast.</summary>
    static void BuildSheet(CharacterKind kind)
    {
        Stage();
        var b = HumanoidBuild.Of(kind);
        int steps = CharacterCycler.StepCount(kind);
        float gap = 1.6f * b.Scale * MathF.Max(1f, b.Bulk * 0.75f), depth = 2.4f * b.Scale * MathF.Max(1f, b.Bulk * 0.6f);
        int rows = (steps + 2) / 3;
        for (int i = 0; i < steps; i++)
        {
            int row = i / 3, col = i % 3;
            // Turned toward the picture's left, so arms held forward read in profile.
            var c = Place(kind, new Vector3((1 - col) * gap, 0, -row * depth), i, 55f);
            c.Hold = true;
        }
        float mid = -(rows - 1) * depth * 0.5f;
        float span = MathF.Max(rows * depth, 3.4f * gap);
        Camera(new Vector3(0, span * 0.6f + b.Height, mid + span * 1.05f + 2f * b.Scale), new Vector3(0, b.Height * 0.35f, mid), 50f);
    }

    static void Build()
    {
        Stage();
        // The camera looks back along -Z, so +X is on the left of the picture.
        Place(CharacterKind.Player, new Vector3(1.4f, 0, 6f), 0);
        Place(CharacterKind.Runner, new Vector3(-1.4f, 0, 6f), 1);
        Place(CharacterKind.Gunner, new Vector3(2f, 0, 1.5f), 2);
        Place(CharacterKind.Brute, new Vector3(-2f, 0, 1.5f), 3);
        Place(CharacterKind.BossTitan, new Vector3(3.4f, 0, -5f), 4);
        Place(CharacterKind.BossHorned, new Vector3(-3.4f, 0, -5f), 5);

        var turretRoot = new SceneObject("Turret");
        turretRoot.Transform.Position = new Vector3(0, 0, -1.5f);
        var turret = TurretModel.Build("Model", turretRoot.Transform);
        var tc = turretRoot.AddComponent<TurretCycler>();
        tc.Turret = turret;
        tc.Label = Label(turretRoot.Transform, 1.6f, 0.22f);

        Camera(new Vector3(0, 6.5f, 17.5f), new Vector3(0, 2.6f, -0.5f), 50f);
    }

    static TextMesh Label(Transform parent, float height, float size)
    {
        var o = new SceneObject("Label");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        o.Transform.Rotation = Quat.Euler(0, 180f, 0);
        var t = o.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = Color.FromHex(0x1B2A4A);
        return t;
    }
}

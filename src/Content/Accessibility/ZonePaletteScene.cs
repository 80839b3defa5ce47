using Content.Boss;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Accessibility;

/// <summary>
/// A look check of the void zones' colours: on the arena's ground, seen from above, one wedge held in its warning
/// (left half of the picture) and one in its strike (right half), in the palette the stored setting chooses.
/// </summary>
public static class ZonePaletteScene
{
    public const string SceneName = "zones";
    static readonly Material Ground = new(Color.FromHex(0x7CB35C), "Zone check ground");

    public static void Register(EngineHost host)
    {
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, _ => Build());
    }

    static void Build()
    {
        SceneLook.SkyAndSun(45f, 100f, sunPitch: 55f, sunYaw: -30f);
        new SceneObject(nameof(ColourBlindPalette)).AddComponent<ColourBlindPalette>();
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Disc(30f, 48), Ground);

        // pointing to the screen's left: held in its warning; to the right: struck, and held there
        Zone(270f, new VoidZoneData { Angle = 270f, Size = 140f, PrepareDuration = 1000f, AttackDuration = 1000f });
        Zone(90f, new VoidZoneData { Angle = 90f, Size = 140f, PrepareDuration = 0.05f, AttackDuration = 1000f });

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 140f;
        camObj.Transform.Position = new Vector3(0, 30f, -0.01f);
        camObj.Transform.LookAt(Vector3.Zero);
    }

    static void Zone(float angle, VoidZoneData data)
    {
        data.CustomOptions = true;
        var zone = BossTemplates.Zone.Instantiate(Vector3.Zero, Quaternion.Identity, null);
        var starter = zone.SceneObject.AddComponent<ZoneStarter>();
        starter.Data = data;
    }

    /// <summary>Starts its zone's sequence once the scene is awake.</summary>
    sealed class ZoneStarter : Behaviour
    {
        public VoidZoneData? Data;

        protected override void Start()
        {
            if (Data != null) GetComponent<VoidZone>()?.Activate(Data, 0f, null);
        }
    }
}

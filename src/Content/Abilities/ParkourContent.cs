using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Abilities;

/// <summary>
/// Parkour zones laid across a road: a trigger box the player runs into and the obstacle its trick clears (low crates
/// to jump, a barrier to vault, a bar to slide under). Registered for a road <see cref="DefaultWidth"/> wide along local +Z;
/// placement builds one to the road's own width.
/// </summary>
public static class ParkourContent
{
    public const string JumpName = "parkour/jump";
    public const string BarrierName = "parkour/barrier";
    public const string SlideName = "parkour/slide";

    public const float DefaultWidth = 7f;
    /// <summary>Length of road covered by the trigger, centred on the obstacle: the trick starts before it either way.</summary>
    public const float TriggerDepth = 3f;

    static readonly Material markMaterial = new(new Color(0.55f, 0.95f, 0.3f), "Parkour mark");
    static readonly Material crateMaterial = new(new Color(0.72f, 0.5f, 0.28f), "Parkour crate");
    static readonly Material barrierMaterial = new(new Color(0.82f, 0.82f, 0.8f), "Parkour barrier");
    static readonly Material stripeMaterial = new(new Color(0.95f, 0.35f, 0.2f), "Parkour stripe");
    static readonly Material postMaterial = new(new Color(0.35f, 0.37f, 0.42f), "Parkour post");

    public static readonly Template<ParkourZone> Jump = new(JumpName, () => Build(ParkourTrick.Jump, DefaultWidth));
    public static readonly Template<ParkourZone> Barrier = new(BarrierName, () => Build(ParkourTrick.Barrier, DefaultWidth));
    public static readonly Template<ParkourZone> Slide = new(SlideName, () => Build(ParkourTrick.Slide, DefaultWidth));

    /// <summary>The zone template of a trick.</summary>
    public static Template<ParkourZone> For(ParkourTrick trick) => trick switch
    {
        ParkourTrick.Barrier => Barrier,
        ParkourTrick.Slide => Slide,
        _ => Jump,
    };

    public static void Register(EngineHost host)
    {
        host.Templates.Add(Jump);
        host.Templates.Add(Barrier);
        host.Templates.Add(Slide);
    }

    /// <summary>Builds a zone of the trick for a road <paramref name="width"/> wide (template factories and placement call it).</summary>
    public static ParkourZone Build(ParkourTrick trick, float width)
    {
        width = MathF.Max(1f, width);
        var root = new SceneObject("Parkour " + trick.ToString().ToLowerInvariant());
        var triggerObj = AbilityContent.Child(root, "Trigger");
        var box = triggerObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 2.5f, TriggerDepth);
        box.Center = new Vector3(0f, 1.25f, 0f);
        var relay = triggerObj.AddComponent<TriggerInformer>();

        // Chevron strips on the road either side of the obstacle show where the trick happens.
        foreach (float z in new[] { -TriggerDepth * 0.5f, TriggerDepth * 0.5f })
        {
            var mark = AbilityContent.Child(root, "Mark");
            mark.Transform.LocalPosition = new Vector3(0f, 0.02f, z);
            mark.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(width * 0.9f, 0.03f, 0.25f)), markMaterial);
        }
        var view = AbilityContent.Child(root, "Obstacle");
        switch (trick)
        {
            case ParkourTrick.Barrier: BarrierObstacle(view, width); break;
            case ParkourTrick.Slide: SlideObstacle(view, width); break;
            default: JumpObstacle(view, width); break;
        }

        var zone = root.AddComponent<ParkourZone>();
        zone.Trick = trick;
        zone.Trigger = relay;
        return zone;
    }

    // The obstacles are scenery only: no colliders, so bullets and the player pass.
    static void JumpObstacle(SceneObject view, float width)
    {
        const int crates = 4;
        float step = width / crates;
        for (int i = 0; i < crates; i++)
        {
            var crate = AbilityContent.Child(view, "Crate");
            float h = i % 2 == 0 ? 0.55f : 0.45f;
            crate.Transform.LocalPosition = new Vector3(-width * 0.5f + step * (i + 0.5f), h * 0.5f, 0f);
            crate.Transform.LocalEulerAngles = new Vector3(0f, i * 17f % 12f - 6f, 0f);
            crate.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(step * 0.85f, h, 0.8f)), crateMaterial);
        }
    }

    static void BarrierObstacle(SceneObject view, float width)
    {
        var wall = AbilityContent.Child(view, "Barrier");
        wall.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        wall.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(width * 0.95f, 1f, 0.35f)), barrierMaterial);
        for (int i = 0; i < 5; i++)
        {
            var stripe = AbilityContent.Child(view, "Stripe");
            stripe.Transform.LocalPosition = new Vector3(-width * 0.4f + i * width * 0.2f, 0.7f, 0f);
            stripe.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(0.5f, 0.18f, 0.37f)), stripeMaterial);
        }
    }

    static void SlideObstacle(SceneObject view, float width)
    {
        foreach (float x in new[] { -width * 0.5f, width * 0.5f })
        {
            var post = AbilityContent.Child(view, "Post");
            post.Transform.LocalPosition = new Vector3(x, 1f, 0f);
            post.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(0.25f, 2f, 0.25f)), postMaterial);
        }
        var bar = AbilityContent.Child(view, "Bar");
        bar.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        bar.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(width, 0.3f, 0.3f)), stripeMaterial);
        var board = AbilityContent.Child(view, "Board");
        board.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        board.AddComponent<MeshRenderer>().Set(Meshes.Box(new Vector3(width, 0.5f, 0.12f)), barrierMaterial);
    }
}

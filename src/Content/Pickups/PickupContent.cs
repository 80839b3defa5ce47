/*
 * Defines the ammo, grenade, health and thunder pickups and the ammo label as named templates
 * whose factories assemble the objects from code. Each pickup factory calls Build with its colour,
 * respawn delay, a model method that adds the visible shapes and a callback that adds the matching
 * Pickup component. Register puts the templates into the host's registry, while PickupPlacement
 * looks a name up there first and then in All. Meshes and most materials are static and shared
 * between pickups, and the static fields depend on their order of declaration.
 */
using Content.Audio;
using Content.Abilities;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Pickups;

/// <summary>
/// The four pickups as level pieces. Each template is a group with its spawner: a ring and a bobbing arrow on the road
/// (the indicator, shown while the pickup can be taken) and the pickup itself floating above the road, which comes back
/// a while after it was collected.
/// </summary>
public static class PickupContent
{
    /// <summary>
    /// These names are both the keys of All and what a level file writes as its template, so
    /// changing one breaks the levels that use it.
    /// </summary>
    public const string AmmoName = "pickups/ammo";
    public const string GrenadeName = "pickups/grenade";
    public const string HealthName = "pickups/health";
    public const string ThunderName = "pickups/thunder";
    public const string AmmoLabelName = "labels/ammo";

    /// <summary>Height of the floating pickup above the road.</summary>
    public const float FloatHeight = 1.1f;
    /// <summary>
    /// The sphere is centred at FloatHeight, so it spans heights 0.2 to 2.0 above the group's
    /// origin.
    /// </summary>
    public const float TriggerRadius = 0.9f;

    /// <summary>
    /// Build gives this colour to the ring and the arrow; the models have materials of their own.
    /// </summary>
    public static readonly Color AmmoColor = new(0.95f, 0.72f, 0.2f);
    public static readonly Color GrenadeColor = new(0.35f, 0.75f, 0.3f);
    public static readonly Color HealthColor = new(0.95f, 0.25f, 0.3f);
    public static readonly Color ThunderColor = AbilityContent.ThunderColor;

    static readonly Material crateMaterial = new(new Color(0.38f, 0.45f, 0.25f), "Ammo crate");
    static readonly Material brassMaterial = new(new Color(0.9f, 0.7f, 0.25f), "Brass");
    static readonly Material grenadeMaterial = new(new Color(0.25f, 0.45f, 0.2f), "Grenade pickup");
    static readonly Material leverMaterial = new(new Color(0.75f, 0.75f, 0.7f), "Grenade lever");
    static readonly Material whiteMaterial = new(new Color(0.96f, 0.96f, 0.94f), "Medkit");
    /// <summary>
    /// Reads HealthColor, so it must stay below it: static fields are initialised in the order they
    /// are written.
    /// </summary>
    static readonly Material redMaterial = new(HealthColor, "Medkit cross");
    static readonly Material boltMaterial = new(new Color(1f, 0.92f, 0.3f), "Thunder bolt pickup", Shader.Unlit);

    /// <summary>
    /// The meshes are declared further down and are still null while this field is initialised, so
    /// the building is left to a lambda that must not run before the type is ready. All reads the
    /// four template fields directly and therefore has to stay below them.
    /// </summary>
    public static readonly Template<PickupGroup> Ammo = new(AmmoName, () =>
        Build("Ammo pickup", AmmoColor, 8f, AmmoModel, obj =>
        {
            // The object handed in is the "Pickup" child that carries the trigger collider, not
            // the group's root or the view.
            var p = obj.AddComponent<BulletPickup>();
            p.Amount = 10;
            return p;
        }));

    public static readonly Template<PickupGroup> Grenade = new(GrenadeName, () =>
        Build("Grenade pickup", GrenadeColor, 10f, GrenadeModel, obj =>
        {
            var p = obj.AddComponent<GrenadePickup>();
            p.Grenade = AbilityContent.Grenade;
            return p;
        }));

    public static readonly Template<PickupGroup> Health = new(HealthName, () =>
        Build("Health pickup", HealthColor, 15f, HealthModel, obj =>
        {
            var p = obj.AddComponent<HealPickup>();
            // Health is restored by a fixed amount, set here for every medkit whatever the level
            // entry says, since PickupEntry carries only name, position and yaw.
            p.HealAmount = 250;
            return p;
        }));

    public static readonly Template<PickupGroup> Thunder = new(ThunderName, () =>
        Build("Thunder pickup", ThunderColor, 20f, ThunderModel, obj =>
        {
            var p = obj.AddComponent<ThunderPickup>();
            p.Ability = AbilityContent.Thunder;
            return p;
        }));

    /// <summary>Every pickup template by name.</summary>
    public static IReadOnlyDictionary<string, Template<PickupGroup>> All { get; } = new Dictionary<string, Template<PickupGroup>>
    {
        [AmmoName] = Ammo,
        [GrenadeName] = Grenade,
        [HealthName] = Health,
        [ThunderName] = Thunder,
    };

    /// <summary>The "+10" that rises from the player when it picks up ammunition.</summary>
    public static readonly Template<HitPointLabel> AmmoLabel = new(AmmoLabelName, () =>
    {
        var obj = new SceneObject("Ammo label");
        var text = obj.AddComponent<TextMesh>();
        text.CharacterSize = 0.45f;
        text.AlwaysOnTop = true;
        // No body: the label stays where it rose and fades.
        var label = obj.AddComponent<HitPointLabel>();
        label.Text = text;
        label.TextFormat = "+{0}";
        // Takes the format from the label itself, so the prepared texts and the shown ones cannot
        // drift apart. An amount of 10 reads "+10".
        HitPointLabel.PrepareTexts(label.TextFormat);
        label.Duration = 0.9f;
        return label;
    });

    /// <summary>
    /// A new pickup only needs an entry in All to be registered here and to be listed by
    /// PickupPlacement.PickupNames. The label is added by itself, being a
    /// Template&lt;HitPointLabel&gt; that All cannot hold, so it has no fallback there.
    /// </summary>
    public static void Register(EngineHost host)
    {
        foreach (var t in All.Values) host.Templates.Add(t);
        host.Templates.Add(AmmoLabel);
    }

    /// <summary>
    /// Makes the tree root &gt; Indicator (Ring, Arrow) and root &gt; Pickup &gt; View. The model
    /// method fills View, addPickup puts its component on Pickup, and the group and spawner go on
    /// the root last, when the children exist.
    /// </summary>
    static PickupGroup Build(string name, Color color, float respawnDelay, Action<SceneObject> model, Func<SceneObject, Pickup> addPickup)
    {
        var root = new SceneObject(name);

        var indicator = AbilityContent.Child(root, "Indicator");
        // One unlit material for both ring and arrow, so their colour does not depend on the
        // stage's light.
        var glow = new Material(color, name + " ring", Shader.Unlit);
        var ring = AbilityContent.Child(indicator, "Ring");
        // clear of the road, which lies 0.03 above the stage's line: level with it, the two flicker through each other
        ring.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        ring.AddComponent<MeshRenderer>().Set(RingMesh, glow);
        var arrow = AbilityContent.Child(indicator, "Arrow");
        // Placed before the bob is added, because PickupBob takes its local position at Awake as
        // the middle of the travel: 2.2 here, so the arrow moves between 2.0 and 2.4.
        arrow.Transform.LocalPosition = new Vector3(0f, FloatHeight + 1.1f, 0f);
        // A point-down cone made of a narrowing stack reads as an arrow from any side.
        arrow.AddComponent<MeshRenderer>().Set(ArrowMesh, glow);
        var bob = arrow.AddComponent<PickupBob>();
        bob.Amplitude = 0.2f;
        bob.Frequency = 1.1f;
        // With zero spin PickupBob leaves the rotation alone.
        bob.SpinSpeed = 0f;

        var pickupObj = AbilityContent.Child(root, "Pickup");
        pickupObj.Transform.LocalPosition = new Vector3(0f, FloatHeight, 0f);
        var sphere = pickupObj.AddComponent<SphereCollider>();
        sphere.Radius = TriggerRadius;
        sphere.IsTrigger = true;
        var relay = pickupObj.AddComponent<TriggerInformer>();
        // PickupBob rewrites its object's local position and rotation at each Update. Giving it a
        // child of its own keeps the collider and the Pickup component on a parent that the
        // bobbing does not move.
        var view = AbilityContent.Child(pickupObj, "View");
        model(view);
        var viewBob = view.AddComponent<PickupBob>();
        viewBob.Amplitude = 0.15f;
        viewBob.SpinSpeed = 90f;
        var pickup = addPickup(pickupObj);
        pickup.Trigger = relay;
        // The position is read when the event fires, so the sound comes from where the pickup is
        // at that moment, not from where it was built.
        pickup.onPickStart += () => SoundCue.Play(GameSounds.Pickup, pickupObj.Transform.Position);
        // Only the delay differs by kind: 8 for ammo, 10 for grenade, 15 for health and 20 for
        // thunder. The duration and mover settings below are common to all four.
        pickup.RespawnDelay = respawnDelay;
        pickup.PickupDuration = 0.35f;
        pickup.SmoothMover.Smooth = FollowSmoothMover.SmoothType.Acceleration;
        pickup.SmoothMover.Acceleration = 60f;
        pickup.SmoothMover.MaxSpeed = 25f;
        pickup.SmoothMover.ReachDist = 0.5f;

        var group = root.AddComponent<PickupGroup>();
        group.Indicator = indicator;
        // Has to follow addPickup: before that call the group has no pickup to collect.
        group.CollectPickups();
        root.AddComponent<PickupSpawner>();
        return group;
    }

    /// <summary>
    /// The shaft spans y 0.125 to 0.475 and the slabs below it 0.03 to 0.13, -0.07 to 0.03 and
    /// -0.17 to -0.07. They meet without gaps, so a change to one height means moving its
    /// neighbours.
    /// </summary>
    static readonly Mesh ArrowMesh = Characters.MeshKit.Combine("Pickup arrow",
        new Characters.MeshPiece(Meshes.Box(new Vector3(0.16f, 0.35f, 0.16f)), new Vector3(0f, 0.3f, 0f)),
        new Characters.MeshPiece(Meshes.Box(new Vector3(0.42f, 0.1f, 0.42f)), new Vector3(0f, 0.08f, 0f)),
        new Characters.MeshPiece(Meshes.Box(new Vector3(0.28f, 0.1f, 0.28f)), new Vector3(0f, -0.02f, 0f)),
        new Characters.MeshPiece(Meshes.Box(new Vector3(0.14f, 0.1f, 0.14f)), new Vector3(0f, -0.12f, 0f)));

    // One mesh for every pickup of a kind: a pickup built mid-fight then needs no upload and draws with its kin.
    static readonly Mesh RingMesh = Meshes.Ring(0.75f, 0.95f, 32);
    static readonly Mesh CrateMesh = Meshes.Box(new Vector3(0.7f, 0.35f, 0.45f));
    static readonly Mesh RoundMesh = Meshes.Cylinder(0.06f, 0.35f, 8);
    static readonly Mesh GrenadeMesh = Meshes.Sphere(0.3f);
    static readonly Mesh LeverMesh = Meshes.Box(new Vector3(0.08f, 0.22f, 0.1f));
    static readonly Mesh KitMesh = Meshes.Box(new Vector3(0.6f, 0.45f, 0.3f));
    static readonly Mesh CrossBarMesh = Meshes.Box(new Vector3(0.36f, 0.1f, 0.04f));
    static readonly Mesh CrossPostMesh = Meshes.Box(new Vector3(0.1f, 0.36f, 0.04f));
    static readonly Mesh BoltMesh = Meshes.Box(new Vector3(0.16f, 0.36f, 0.12f));

    static void AmmoModel(SceneObject view)
    {
        var crate = AbilityContent.Child(view, "Crate");
        crate.AddComponent<MeshRenderer>().Set(CrateMesh, crateMaterial);
        for (int i = 0; i < 3; i++)
        {
            var round = AbilityContent.Child(view, "Round");
            // The crate's top is at 0.175 and a round is 0.35 high, so a centre at 0.35 stands it
            // exactly on the crate. The three stand at x -0.2, 0 and 0.2.
            round.Transform.LocalPosition = new Vector3(-0.2f + i * 0.2f, 0.35f, 0f);
            round.AddComponent<MeshRenderer>().Set(RoundMesh, brassMaterial);
        }
    }

    static void GrenadeModel(SceneObject view)
    {
        var body = AbilityContent.Child(view, "Body");
        body.AddComponent<MeshRenderer>().Set(GrenadeMesh, grenadeMaterial);
        var lever = AbilityContent.Child(view, "Lever");
        // The body's radius is 0.3, so the lever is centred near the top of the sphere and partly
        // sunk into it.
        lever.Transform.LocalPosition = new Vector3(0.05f, 0.3f, 0f);
        lever.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        lever.AddComponent<MeshRenderer>().Set(LeverMesh, leverMaterial);
    }

    static void HealthModel(SceneObject view)
    {
        var box = AbilityContent.Child(view, "Kit");
        box.AddComponent<MeshRenderer>().Set(KitMesh, whiteMaterial);
        var across = AbilityContent.Child(view, "Cross bar");
        // The kit's face lies at z -0.15 and the bar spans -0.18 to -0.14: it stands 0.03 proud
        // and sinks 0.01 in, so no face is level with the kit's and flickers. The cross is on this
        // side only; the view's 90 degrees per second brings it round every 4 seconds.
        across.Transform.LocalPosition = new Vector3(0f, 0f, -0.16f);
        across.AddComponent<MeshRenderer>().Set(CrossBarMesh, redMaterial);
        var up = AbilityContent.Child(view, "Cross post");
        up.Transform.LocalPosition = new Vector3(0f, 0f, -0.16f);
        up.AddComponent<MeshRenderer>().Set(CrossPostMesh, redMaterial);
    }

    /// <summary>
    /// The upper and lower bars mirror each other through the view's origin, so the bolt turns
    /// about its own middle.
    /// </summary>
    static void ThunderModel(SceneObject view)
    {
        // A zigzag bolt of three slanted bars.
        var parts = new[] { (new Vector3(0.08f, 0.27f, 0f), 25f), (new Vector3(0f, 0f, 0f), -35f), (new Vector3(-0.08f, -0.27f, 0f), 25f) };
        foreach (var (at, tilt) in parts)
        {
            var bar = AbilityContent.Child(view, "Bolt");
            bar.Transform.LocalPosition = at;
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
            bar.AddComponent<MeshRenderer>().Set(BoltMesh, boltMaterial);
        }
    }
}

/*
 * Assembles a character from a HumanoidBuild as a tree of named transforms, with a mesh renderer
 * on those that show a body part. Build gets the part meshes from Meshes, which has MakeMeshes
 * create them on first use and keeps them, then hangs the bones from the hips outwards. The gun
 * and the boss sockets come last because they attach to bones already made. Bone names must match
 * the paths in HumanoidBones. Lengths arrive with the build's scale applied, so bones get no scale
 * of their own. Except for the player, body parts also carry plainer meshes for greater distances.
 */
using System.Collections.Concurrent;
using Engine.Rendering;

namespace Content.Characters;

/// <summary>Builds humanoid rigs. Part meshes are made once per build and shared by every copy.</summary>
public static class HumanoidRigBuilder
{
    sealed class PartMeshes
    {
        public Mesh Hips = null!, Chest = null!, Head = null!, UpperArm = null!, LowerArmL = null!, LowerArmR = null!,
            UpperLeg = null!, LowerLeg = null!;
        /// <summary>
        /// Null for a build without a gun; Build and TriangleCount test this rather than HasGun.
        /// </summary>
        public Mesh? Gun;
    }

    /// <summary>
    /// Keyed by the build object itself, as HumanoidBuild defines no equality: two builds with
    /// equal values would get separate meshes.
    /// </summary>
    static readonly ConcurrentDictionary<HumanoidBuild, PartMeshes> meshes = new();

    /// <summary>Objects drawn per model: one per part, plus the gun.</summary>
    public static int PartCount(HumanoidBuild b) => 11 + (b.HasGun ? 1 : 0);

    /// <summary>Triangles of one model.</summary>
    public static int TriangleCount(HumanoidBuild b)
    {
        var m = Meshes(b);
        // Upper arms and legs count twice because one mesh serves both sides. The sum covers the
        // near meshes, not the plainer ones hung on them.
        int n = m.Hips.TriangleCount + m.Chest.TriangleCount + m.Head.TriangleCount + 2 * m.UpperArm.TriangleCount
              + m.LowerArmL.TriangleCount + m.LowerArmR.TriangleCount + 2 * (m.UpperLeg.TriangleCount + m.LowerLeg.TriangleCount);
        return n + (m.Gun?.TriangleCount ?? 0);
    }

    /// <summary>Builds the model root (named <paramref name="name"/>) with its bones and parts, under parent when given.</summary>
    public static HumanoidRig Build(HumanoidBuild b, string name, Transform? parent = null)
    {
        var m = Meshes(b);
        var root = new SceneObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var rig = root.AddComponent<HumanoidRig>();
        rig.Build = b;

        var hips = Bone(root.Transform, "Hips", new Vector3(0, b.HipHeight, 0));
        Part(hips, m.Hips, b.Limbs, b.Body);
        var spine = Bone(hips, "Spine", new Vector3(0, b.SpineUp, 0));
        // Chest, head and arms hang from the spine, so this one turn leans them all while the legs
        // stay upright. The head is turned back by 0.8 of it: a hunch of 22 degrees gives -17.6
        // and leaves 4.4.
        spine.LocalRotation = Quat.Euler(b.Hunch, 0, 0);
        var chest = Bone(spine, "Chest", new Vector3(0, b.ChestUp, 0));
        Part(chest, m.Chest, b.Body, b.Accent, b.Limbs);
        var head = Bone(chest, "Head", new Vector3(0, b.NeckY, 0));
        // The head stays level however far the spine leans.
        head.LocalRotation = Quat.Euler(-b.Hunch * 0.8f, 0, 0);
        Part(head, m.Head, b.Head, b.Eyes, b.Accent);

        Transform handR = null!;
        // Left is -1 and lies at negative x, right is +1; multiplying by side mirrors the offsets
        // and splays both arms 6 degrees outwards.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var upper = Bone(chest, "UpperArm." + s, new Vector3(side * b.ShoulderX, b.ShoulderY, 0));
            upper.LocalRotation = Quat.Euler(0, 0, side * 6f);
            Part(upper, m.UpperArm, b.Body);
            var lower = Bone(upper, "LowerArm." + s, new Vector3(0, -b.UpperArm, 0));
            Part(lower, side < 0 ? m.LowerArmL : m.LowerArmR, b.Limbs, b.Hands);
            // Carries no mesh: the visible fist belongs to the lower arm's mesh, so turning this
            // bone moves only what hangs from it, such as the gun socket.
            var hand = Bone(lower, "Hand." + s, new Vector3(0, -b.LowerArm - b.Fist * 0.4f, 0));
            if (side > 0) handR = hand;

            var leg = Bone(hips, "UpperLeg." + s, new Vector3(side * b.HipX, -0.04f * b.Scale, 0));
            Part(leg, m.UpperLeg, b.Limbs);
            var shin = Bone(leg, "LowerLeg." + s, new Vector3(0, -b.UpperLeg, 0));
            // The foot is part of this mesh, in slot 1, and takes the hands' material when the
            // build names none for feet. The Foot bone below is a bare marker at the ankle.
            Part(shin, m.LowerLeg, b.Limbs, b.Feet ?? b.Hands);
            Bone(shin, "Foot." + s, new Vector3(0, -b.LowerLeg, 0));
        }

        var socket = Bone(handR, "GunSocket", new Vector3(0, 0, b.Fist * 0.2f));
        // Forward along the forearm: out of the fist, the way the arm points.
        socket.LocalRotation = Quat.Euler(90f, 0, 0);
        rig.Hips = hips; rig.Chest = chest; rig.Head = head; rig.HandR = handR; rig.GunSocket = socket;
        if (m.Gun != null)
        {
            var gun = new SceneObject("Gun");
            gun.Transform.SetParent(socket, false);
            gun.AddComponent<MeshRenderer>().Set(m.Gun, CharacterPalette.Gun, b.Accent);
            rig.Gun = gun;
            // Level with the barrel's centre line and ahead of its end: at scale 1 the barrel box
            // reaches 0.22 + 0.25 = 0.47, the muzzle sits at 0.58.
            var muzzle = new SceneObject("Muzzle");
            muzzle.Transform.SetParent(gun.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0, 0.02f * b.Scale, 0.58f * b.Scale);
            rig.Muzzle = muzzle.Transform;
        }
        // Needs rig.Head and rig.Chest assigned and the limb bones in place, so it cannot move
        // above those steps.
        if (b.IsBoss) AddBossSockets(b, rig);
        return rig;
    }

    /// <summary>
    /// Adds empty transforms under the head, chest and limbs, which HumanoidRig.FindSocket can look
    /// up by name.
    /// </summary>
    static void AddBossSockets(HumanoidBuild b, HumanoidRig rig)
    {
        // Half the torso's depth puts the chest and back sockets on the faces of the upper torso
        // box; the back one is turned 180 degrees so that its forward points away from the body.
        float r = b.HeadRadius, d = b.TorsoDepth * 0.5f;
        Bone(rig.Head, BossSockets.ArmorHead, new Vector3(0, r * 1.8f, 0));
        Bone(rig.Head, BossSockets.LaserSocket, new Vector3(0, r, r * 0.95f));
        Bone(rig.Chest, BossSockets.ArmorChest, new Vector3(0, 0.1f * b.Scale, d)).LocalRotation = Quaternion.Identity;
        Bone(rig.Chest, BossSockets.ArmorBack, new Vector3(0, 0.1f * b.Scale, -d)).LocalRotation = Quat.Euler(0, 180f, 0);
        foreach (var (s, side) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The lookup returns null if a bone is renamed in Build without changing these paths,
            // and the next line would then throw.
            var upper = rig.Bone("Hips/Spine/Chest/UpperArm." + s)!;
            Bone(upper, s == "L" ? BossSockets.ArmorShoulderL : BossSockets.ArmorShoulderR, new Vector3(side * b.ArmRadius * 0.5f, b.ArmRadius * 1.2f, 0));
            var lower = rig.Bone($"Hips/Spine/Chest/UpperArm.{s}/LowerArm.{s}")!;
            Bone(lower, s == "L" ? BossSockets.ArmorArmL : BossSockets.ArmorArmR, new Vector3(side * b.ArmRadius, -b.LowerArm * 0.45f, 0));
            var leg = rig.Bone("Hips/UpperLeg." + s)!;
            Bone(leg, s == "L" ? BossSockets.ArmorLegL : BossSockets.ArmorLegR, new Vector3(0, -b.UpperLeg * 0.5f, b.LegRadius));
        }
    }

    static Transform Bone(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    /// <summary>
    /// Gives each submesh the material of the same index and repeats the last one when there are
    /// too few: three submeshes with two materials get 0, 1, 1. At least one material must be
    /// passed.
    /// </summary>
    static void Part(Transform bone, Mesh mesh, params Material[] materials)
    {
        // The renderer sits on the bone itself: the part costs one object.
        var slots = new Material[mesh.SubMeshCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = materials[Math.Min(i, materials.Length - 1)];
        bone.SceneObject.AddComponent<MeshRenderer>().Set(mesh, slots);
    }

    /// <summary>
    /// Under concurrent first calls GetOrAdd may run MakeMeshes more than once, but it stores one
    /// result and returns that one to every caller.
    /// </summary>
    static PartMeshes Meshes(HumanoidBuild b) => meshes.GetOrAdd(b, MakeMeshes);

    /// <summary>
    /// Combines stretched unit shapes into one mesh per part, in the axes of the bone that carries
    /// it. The slot number of a piece picks its material by the order in which Build passes them to
    /// Part.
    /// </summary>
    static PartMeshes MakeMeshes(HumanoidBuild b)
    {
        float S = b.Scale;
        var box = Engine.Rendering.Meshes.Box(1f);
        var ball = Engine.Rendering.Meshes.Sphere(1f, 1);
        var cone = Engine.Rendering.Meshes.Cylinder(0.5f, 1f, 6);
        MeshPiece Box(Vector3 pos, Vector3 size, int slot = 0, Quaternion? rot = null) => new(box, pos, rot ?? Quaternion.Identity, size, slot);
        // The capsule is a radius longer than the bone at both ends, so neighbouring limbs overlap
        // at the joint. Radius 0.06 and length 0.30 give a capsule 0.42 tall, from 0.06 above the
        // joint to 0.36 below.
        MeshPiece Limb(float radius, float length, int slot = 0, int sides = 6)
            => new(Engine.Rendering.Meshes.Capsule(radius, length + radius * 2f, sides, 1), new Vector3(0, -length * 0.5f, 0), slot);

        var p = new PartMeshes();
        p.Hips = MeshKit.Combine(b.Name + " hips",
            Box(new Vector3(0, -0.02f * S, 0), new Vector3(b.TorsoWidth * 0.9f, 0.22f * S, b.TorsoDepth * 0.9f)),
            Box(new Vector3(0, 0.1f * S, 0), new Vector3(b.TorsoWidth * 0.95f, 0.05f * S, b.TorsoDepth * 0.95f), 1));

        // These two torso boxes must stay first and stay two: the farthest chest skips exactly two
        // pieces and puts one box in their place.
        var chest = new List<MeshPiece>
        {
            // A torso wider at the shoulders than at the waist.
            Box(new Vector3(0, -0.08f * S, 0), new Vector3(b.TorsoWidth * 0.82f, 0.26f * S, b.TorsoDepth * 0.9f)),
            Box(new Vector3(0, 0.17f * S, 0), new Vector3(b.TorsoWidth, 0.3f * S, b.TorsoDepth)),
        };
        if (b.Extras.HasFlag(BuildExtras.ShoulderPads))
            for (int side = -1; side <= 1; side += 2)
                chest.Add(Box(new Vector3(side * (b.ShoulderX + b.ArmRadius * 0.3f), b.ShoulderY + b.ArmRadius * 0.9f, 0),
                    new Vector3(b.ArmRadius * 3.4f, b.ArmRadius * 1.4f, b.ArmRadius * 3.2f), 1, Quat.Euler(0, 0, -side * 14f)));
        if (b.Extras.HasFlag(BuildExtras.Backpack))
            chest.Add(Box(new Vector3(0, 0.12f * S, -b.TorsoDepth * 0.5f - 0.07f * S), new Vector3(b.TorsoWidth * 0.7f, 0.34f * S, 0.14f * S), 2));
        // Three spikes down the back, at 0.28, 0.12 and -0.04 times the scale, tilted backwards.
        if (b.Extras.HasFlag(BuildExtras.Crest))
            for (int i = 0; i < 3; i++)
                chest.Add(new MeshPiece(cone, new Vector3(0, (0.28f - i * 0.16f) * S, -b.TorsoDepth * 0.5f - 0.06f * S),
                    Quat.Euler(-60f, 0, 0), new Vector3(0.08f * S, 0.26f * S, 0.08f * S), 1));
        p.Chest = MeshKit.Combine(b.Name + " chest", chest.ToArray());

        float r = b.HeadRadius;
        var head = new List<MeshPiece> { new(ball, new Vector3(0, r * 0.9f, 0), Quaternion.Identity, new Vector3(r, r * 1.05f, r), 0) };
        // A visor takes the place of the two eyes; both use slot 1, which the far head relies on
        // when it drops the eyes.
        if (b.Extras.HasFlag(BuildExtras.Visor))
            head.Add(Box(new Vector3(0, r * 1.0f, r * 0.78f), new Vector3(r * 1.5f, r * 0.42f, r * 0.4f), 1));
        else
            for (int side = -1; side <= 1; side += 2)
                head.Add(Box(new Vector3(side * r * 0.38f, r * 1.05f, r * 0.88f), new Vector3(r * 0.32f, r * 0.2f, r * 0.2f), 1));
        if (b.Extras.HasFlag(BuildExtras.Horns) || b.Extras.HasFlag(BuildExtras.BigHorns))
        {
            // BigHorns wins if both flags are set. Length grows with k but thickness only with its
            // root: at 2.4 a horn is 2.4 times as long and about 1.55 times as thick.
            float k = b.Extras.HasFlag(BuildExtras.BigHorns) ? 2.4f : 1f;
            for (int side = -1; side <= 1; side += 2)
                head.Add(new MeshPiece(cone, new Vector3(side * r * (0.6f + 0.25f * k), r * (1.55f + 0.35f * k), 0),
                    Quat.Euler(-10f, 0, -side * (30f + 8f * k)), new Vector3(r * 0.3f * MathF.Sqrt(k), r * 0.9f * k, r * 0.3f * MathF.Sqrt(k)), 2));
        }
        if (b.Extras.HasFlag(BuildExtras.Tusks))
            for (int side = -1; side <= 1; side += 2)
                head.Add(new MeshPiece(cone, new Vector3(side * r * 0.45f, r * 0.35f, r * 0.9f), Quat.Euler(-30f, 0, side * 20f),
                    new Vector3(r * 0.22f, r * 0.6f, r * 0.22f), 2));
        p.Head = MeshKit.Combine(b.Name + " head", head.ToArray());

        p.UpperArm = MeshKit.Combine(b.Name + " upper arm", Limb(b.ArmRadius, b.UpperArm));
        MeshPiece Fist() => Box(new Vector3(0, -b.LowerArm - b.Fist * 0.35f, 0), new Vector3(b.Fist, b.Fist * 1.1f, b.Fist), 1);
        p.LowerArmL = MeshKit.Combine(b.Name + " lower arm", Limb(b.ArmRadius * 0.9f, b.LowerArm), Fist());
        // Both sides share one mesh object, so the far versions set on the left arm serve the
        // right one too. A separate right mesh would need its own.
        p.LowerArmR = p.LowerArmL;
        p.UpperLeg = MeshKit.Combine(b.Name + " upper leg", Limb(b.LegRadius, b.UpperLeg));
        p.LowerLeg = MeshKit.Combine(b.Name + " lower leg", Limb(b.LegRadius * 0.85f, b.LowerLeg),
            Box(new Vector3(0, -b.LowerLeg - b.Ankle * 0.45f, b.LegRadius * 0.9f), new Vector3(b.LegRadius * 1.9f, b.Ankle, b.LegRadius * 3.6f), 1));
        // The gun gets no plainer version further down.
        if (b.HasGun)
        {
            // In the socket's axes: forward is out of the fist.
            p.Gun = MeshKit.Combine(b.Name + " gun",
                Box(new Vector3(0, 0.02f * S, 0.22f * S), new Vector3(0.08f * S, 0.11f * S, 0.5f * S)),
                Box(new Vector3(0, -0.06f * S, 0.06f * S), new Vector3(0.06f * S, 0.12f * S, 0.07f * S)),
                Box(new Vector3(0, 0.09f * S, 0.3f * S), new Vector3(0.04f * S, 0.04f * S, 0.16f * S), 1));
        }
        // Seen from afar a crowd costs less: a plainer ball without eyes for the head, three-sided horns, four-sided limbs,
        // hips without the belt, fists only where they differ from the arm. A runner is then some 60 px tall on a
        // phone: the shape and the colours read, the facets do not. Further still (some 30 px) a torso of one box,
        // a head without horns and limbs of one box each, the feet in the legs. The player, always looked at, keeps
        // its looks.
        if (b.Kind == CharacterKind.Player) return p;
        var farBall = Engine.Rendering.Meshes.Sphere(1f, 0);
        var farCone = Engine.Rendering.Meshes.Cylinder(0.5f, 1f, 3);
        // Slot 1 of the head is dropped from afar when it holds eyes, and kept when it holds a
        // visor.
        bool visor = b.Extras.HasFlag(BuildExtras.Visor);
        // a limb of one box, its edges where the four-sided capsule has its corners
        var diamond = Quat.Euler(0, 45f, 0);
        // Top and bottom are heights in the bone's axes, not lengths. A side of radius times root
        // two puts the box's edges exactly one radius from the axis.
        MeshPiece Stick(float radius, float top, float bottom) =>
            Box(new Vector3(0, (top + bottom) * 0.5f, 0), new Vector3(radius * MathF.Sqrt(2f), top - bottom, radius * MathF.Sqrt(2f)), 0, diamond);
        // One box spans what the hips and belt covered together: -0.13 to 0.125 at scale 1, hence
        // a height of 0.255.
        Far(p.Hips, MeshKit.Combine(b.Name + " hips far",
            Box(new Vector3(0, -0.003f * S, 0), new Vector3(b.TorsoWidth * 0.92f, 0.255f * S, b.TorsoDepth * 0.92f))));
        // The chest has no middle step: its near mesh stays until the farthest distance. Pads,
        // pack and spikes are kept, and the single box covers the two it replaces, from -0.21 to
        // 0.32.
        Farther(p.Chest, MeshKit.Combine(b.Name + " chest farther",
            chest.Skip(2).Prepend(Box(new Vector3(0, 0.055f * S, 0), new Vector3(b.TorsoWidth * 0.92f, 0.53f * S, b.TorsoDepth * 0.95f))).ToArray()));
        // Pieces keep their slots, so the renderer's materials still fit. The farthest version
        // drops horns and tusks; a head without them has none, as it would equal the far one.
        Far(p.Head, MeshKit.Combine(b.Name + " head far", head.Where(h => visor || h.Slot != 1)
            .Select(h => h.Mesh == ball ? h with { Mesh = farBall } : h.Mesh == cone ? h with { Mesh = farCone } : h).ToArray()),
            head.Any(h => h.Mesh == cone) ? MeshKit.Combine(b.Name + " head farther", head.Where(h => (visor || h.Slot != 1) && h.Mesh != cone)
                .Select(h => h.Mesh == ball ? h with { Mesh = farBall } : h).ToArray()) : null);
        Far(p.UpperArm, MeshKit.Combine(b.Name + " upper arm far", Limb(b.ArmRadius, b.UpperArm, sides: 4)),
            MeshKit.Combine(b.Name + " upper arm farther", Stick(b.ArmRadius, b.ArmRadius, -b.UpperArm - b.ArmRadius)));
        // With hands and limbs in the same material the fist is left out and the forearm made 0.6
        // of a fist longer. BossHorned, with gold hands on dark limbs, keeps its fists.
        bool plainHands = ReferenceEquals(b.Hands, b.Limbs);
        float forearm = b.ArmRadius * 0.9f;
        Far(p.LowerArmL, plainHands
            ? MeshKit.Combine(b.Name + " lower arm far", Limb(forearm, b.LowerArm + b.Fist * 0.6f, sides: 4))
            : MeshKit.Combine(b.Name + " lower arm far", Limb(forearm, b.LowerArm, sides: 4), Fist()),
            plainHands
            ? MeshKit.Combine(b.Name + " lower arm farther", Stick(forearm, forearm, -b.LowerArm - b.Fist * 0.6f - forearm))
            : MeshKit.Combine(b.Name + " lower arm farther", Stick(forearm, forearm, -b.LowerArm - forearm), Fist()));
        Far(p.UpperLeg, MeshKit.Combine(b.Name + " upper leg far", Limb(b.LegRadius, b.UpperLeg, sides: 4)),
            MeshKit.Combine(b.Name + " upper leg farther", Stick(b.LegRadius, b.LegRadius, -b.UpperLeg - b.LegRadius)));
        float shin = b.LegRadius * 0.85f;
        // The farthest leg loses the foot box and its colour, but ends 0.95 of the ankle height
        // below the joint, just where the sole was.
        Far(p.LowerLeg, MeshKit.Combine(b.Name + " lower leg far", Limb(shin, b.LowerLeg, sides: 4),
            Box(new Vector3(0, -b.LowerLeg - b.Ankle * 0.45f, b.LegRadius * 0.9f), new Vector3(b.LegRadius * 1.9f, b.Ankle, b.LegRadius * 3.6f), 1)),
            MeshKit.Combine(b.Name + " lower leg farther", Stick(shin, shin, -b.LowerLeg - b.Ankle * 0.95f)));
        void Far(Mesh near, Mesh far, Mesh? farther = null)
        {
            // Links the meshes in a chain, near to far to farther. Distances grow with the scale,
            // so a large build switches at about the same apparent size: 15 m at scale 1, 39 m at
            // 2.6.
            near.FarDetail = far; near.FarDetailDistance = FarDetailMetres * S;
            if (farther != null) Farther(far, farther);
        }
        void Farther(Mesh far, Mesh farther) { far.FarDetail = farther; far.FarDetailDistance = FartherMetres * S; }
        return p;
    }

    /// <summary>Distance from the camera, for a build of scale 1, from which its parts are drawn plainer: past the front of a crowd.</summary>
    const float FarDetailMetres = 15f;

    /// <summary>Distance, for a build of scale 1, from which they are drawn plainest: the back of a crowd.</summary>
    const float FartherMetres = 30f;
}

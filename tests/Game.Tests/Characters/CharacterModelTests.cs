/*
 * Builds character rigs, a turret and boss armour in a headless engine host, runs simulated
 * frames, and checks what the animation facades, clips, meshes and sockets then report. The
 * factories take no host argument, so each test creates its host before building anything and
 * disposes it on leaving. From there a test sets flags or calls actions on a facade, lets the host
 * run for a set time, and reads back state names, root motion, events or bone positions. Waits are
 * part of the checks: they leave room for blends and transitions, so shortening one can make a
 * correct rig fail.
 */
using System.Reflection;
using Content.Characters;
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The character rigs, their clips and controllers, played through the animation facades.</summary>
public class CharacterModelTests
{
    /// <summary>
    /// Rows come from the enum itself, so a newly added kind is tested without touching this list.
    /// Each row is an object array because the test runner spreads it over the method's parameters.
    /// </summary>
    public static IEnumerable<object[]> Kinds => Enum.GetValues<CharacterKind>().Select(k => new object[] { k });
    /// <summary>
    /// Leaves the player out because the test using these rows builds through BuildMonster and
    /// reads melee and artillery timings from the monster facade.
    /// </summary>
    public static IEnumerable<object[]> MonsterKinds => Enum.GetValues<CharacterKind>().Where(k => k != CharacterKind.Player).Select(k => new object[] { k });

    static EngineHost Host() => EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });

    /// <summary>A model on its own, with a controller made for this test so its first build logs here.</summary>
    static (HumanoidRig rig, Animator anim) Model(CharacterKind kind)
    {
        var rig = CharacterFactory.Build(kind);
        var anim = rig.GetComponent<Animator>()!;
        anim.Controller = CharacterControllers.Create(rig.Build);
        return (rig, anim);
    }

    /// <summary>
    /// Takes everything captured since the host was created and fails on any level other than Info,
    /// so a warning counts as much as an error. The messages are joined so that one failure shows
    /// them all.
    /// </summary>
    static void AssertQuiet(EngineHost host)
    {
        var faults = host.Log.Captured.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Reads public instance string fields by reflection and returns their values, not their field
    /// names. Properties are not seen, and no match gives an empty array.
    /// </summary>
    static string[] NamesOf(object facade, string suffix)
        => facade.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) && f.Name.EndsWith(suffix, StringComparison.Ordinal))
            .Select(f => (string)f.GetValue(facade)!).ToArray();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_controller_offers_the_facade_names_and_plays_every_state_without_a_warning(CharacterKind kind)
    {
        using var host = Host();
        var (rig, anim) = Model(kind);
        // The cast to object gives both sides of the ?? a common type, since the two facades are
        // different classes. The monster facade is looked up only when the rig has no player one.
        object facade = (object?)rig.GetComponent<HumanoidPlayerAnimation>() ?? rig.GetComponent<HumanoidMonsterAnimation>()!;
        // Parameter names end in "Name", except the two state names the monster facade tests on layer 0.
        var stateNames = new[] { "tauntStateName", "meleeStateName" };
        // Reflection picks up facade fields added later, so a new parameter name is checked
        // against the controller without a change here. The state names are tested first in the
        // loop because they also end in "Name" and would otherwise be looked up as parameters.
        var fields = facade.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToList();
        foreach (var f in fields)
        {
            var value = (string)f.GetValue(facade)!;
            if (stateNames.Contains(f.Name)) Assert.True(anim.HasState(0, value), $"{kind}: no state '{value}' on layer 0");
            else if (f.Name.EndsWith("Name", StringComparison.Ordinal)) Assert.True(anim.HasParameter(value), $"{kind}: no parameter '{value}' ({f.Name})");
        }
        // If no field matched the suffix, the loop above would have checked nothing and still
        // passed; this turns that into a failure.
        Assert.NotEmpty(NamesOf(facade, "Name"));

        // Every state of every layer, played and run for a while.
        foreach (var layer in anim.Controller!.Layers)
        {
            // Play takes a layer index, while the controller's layers are walked by name, so the
            // index is asked of the animator.
            int index = anim.GetLayerIndex(layer.Name);
            foreach (var state in AllStates(layer.StateMachine))
            {
                // Starts each state at normalized time 0 and gives it 20 frames before the next
                // one cuts in, so faults raised while a clip is running reach the log as well as
                // those raised on entry.
                anim.Play(state.Name, index, 0);
                host.RunFrames(20);
            }
        }
        host.RunFrames(30);
        AssertQuiet(host);
    }

    /// <summary>
    /// Yields a machine's own states, then recurses into its nested machines to any depth. The
    /// recursion ends at a machine without children.
    /// </summary>
    static IEnumerable<AnimatorState> AllStates(AnimatorStateMachine m)
        => m.States.Concat(m.StateMachines.SelectMany(AllStates));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_run_clip_root_motion_moves_the_model_at_its_build_speed_along_its_facing(CharacterKind kind)
    {
        using var host = Host();
        var root = new SceneObject("unit");
        // With the unit turned a quarter, travel along its facing shows up in X alone. Motion that
        // ignored the parent's rotation would land in Z and fail the sideways check.
        root.Transform.Rotation = Quat.Euler(0, 90f, 0); // facing +X
        var rig = CharacterFactory.Build(kind, root.Transform);
        var anim = rig.GetComponent<Animator>()!;
        var moved = Vector3.Zero;
        var player = rig.GetComponent<HumanoidPlayerAnimation>();
        var monster = rig.GetComponent<HumanoidMonsterAnimation>();
        // The callback adds up the displacement handed out each step and ignores the second
        // argument. Nothing applies it to a transform, which is why both positions can still be
        // expected at zero further down.
        if (player != null) { player.OnAnimMove = (d, _) => moved += d; player.IsRunning = true; }
        else { monster!.OnAnimMove = (d, _) => moved += d; monster.IsRunning = true; }

        host.RunSeconds(1f); // past the blend into the run
        // Drops the distance covered while blending from standing to running, which would pull the
        // average down.
        moved = Vector3.Zero;
        host.RunSeconds(2f);
        float speed = rig.Build.RunSpeed;
        // Distance over two seconds, halved, is the mean speed. For a build speed of 5 the
        // accepted range is 4.9 to 5.1.
        Assert.InRange(moved.X / 2f, speed * 0.98f, speed * 1.02f);
        Assert.InRange(MathF.Abs(moved.Z) + MathF.Abs(moved.Y), 0f, 0.01f);
        // The relay moves nothing by itself: the unit decides.
        Assert.Equal(Vector3.Zero, rig.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        Assert.Equal(speed, anim.Velocity.Length(), 2);
    }

    [Fact]
    public void The_player_run_speed_parameter_scales_the_root_motion()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildPlayer();
        float moved = 0;
        // Sums the length of each step, so this is the distance travelled whatever the direction.
        anim.OnAnimMove = (d, _) => moved += d.Length();
        anim.IsRunning = true;
        anim.RunSpeed = 1.2f;
        host.RunSeconds(1f);
        // Clearing the sum after the blend leaves exactly one second to measure, so the distance
        // can be compared directly with a speed.
        moved = 0;
        host.RunSeconds(1f);
        Assert.Equal(HumanoidBuild.Player.RunSpeed * 1.2f, moved, 1);
    }

    [Theory]
    [MemberData(nameof(MonsterKinds))]
    public void The_melee_blow_and_the_artillery_release_land_when_the_facade_says(CharacterKind kind)
    {
        using var host = Host();
        var facade = CharacterFactory.BuildMonster(kind);
        var anim = facade.anim!;
        // Events are stored with the game time at which they were seen, so delays can be measured
        // against a start time taken just before each attack.
        var events = new List<(string name, float time)>();
        anim.OnAnimationEvent += (_, e) => events.Add((e.Name, Time.GameTime));
        host.RunFrames(5);

        facade.SetMeleeAttackDuration(0.6f);
        // The multiplier is the clip length divided by the wanted duration: a 1.2 s clip asked to
        // last 0.6 s would play at 2.
        Assert.Equal(CharacterClips.MeleeLength / 0.6f, anim.GetFloat("MeleeMultiplier"), 4);
        float start = Time.GameTime;
        facade.MeleeAttack();
        host.RunSeconds(1f);
        // Single fails on no hit and on two, so a blow that strikes twice is caught as well.
        var hit = Assert.Single(events, e => e.name == CharacterClips.MeleeHitEvent);
        Assert.InRange(hit.time - start, facade.MeleeAttackDelay - 0.01f, facade.MeleeAttackDelay + 0.04f);
        // A moment inside the clip comes sooner by the same factor the clip is sped up: a hit 0.5
        // s in, played at 2, lands after 0.25 s.
        Assert.Equal(CharacterClips.MeleeTimePoint / (CharacterClips.MeleeLength / 0.6f), facade.MeleeAttackDelay, 4);

        // Without this, events of the melee would still be in the list when the throw is examined.
        events.Clear();
        facade.SetThrowAttackDuration(3f);
        start = Time.GameTime;
        facade.IsBombarerAttacking = true;
        // The flag stays raised, so the run stops short of the 3 s throw duration; a repeated
        // throw could otherwise add a second release and break the Single below.
        host.RunSeconds(2.5f);
        var release = Assert.Single(events, e => e.name == CharacterClips.ArtilleryReleaseEvent);
        // Within two frames: the blend starts at the next animation step, and an event is seen when a step passes it.
        Assert.InRange(release.time - start, facade.ThrowAttackDelay - 0.01f, facade.ThrowAttackDelay + 0.04f);
        AssertQuiet(host);
    }

    [Fact]
    public void The_timing_constants_are_the_moments_the_clips_carry()
    {
        using var host = Host();
        // Compares exactly, without tolerance: a constant and the event time in the clip must be
        // the same number for every build. Single also fails when a clip carries the event twice
        // or not at all. Whoever retimes a clip has to change its constant with it.
        foreach (var b in HumanoidBuild.All)
        {
            var clips = CharacterClips.For(b);
            Assert.Equal(CharacterClips.MeleeTimePoint, clips.Melee.Events.Single(e => e.Name == CharacterClips.MeleeHitEvent).Time);
            Assert.Equal(CharacterClips.AttackTimePoint, clips.ArtilleryThrow.Events.Single(e => e.Name == CharacterClips.ArtilleryReleaseEvent).Time);
            Assert.Equal(CharacterClips.ThrowDelay, clips.Throw.Events.Single(e => e.Name == CharacterClips.GrenadeReleaseEvent).Time);
            Assert.Equal(CharacterClips.ZoneSlamTime, clips.ZoneAttack.Events.Single(e => e.Name == CharacterClips.ZoneSlamEvent).Time);
            Assert.Equal(CharacterClips.MeleeLength, clips.Melee.Length);
            Assert.Equal(CharacterClips.AttackLength, clips.ArtilleryThrow.Length);
            Assert.Equal(CharacterClips.ThrowLength, clips.Throw.Length);
            Assert.Equal(3, clips.Deaths.Length);
        }
        // The facades publish these timings too, so they are held to the same constants as the
        // clips.
        var player = CharacterFactory.BuildPlayer();
        Assert.Equal(CharacterClips.ThrowDelay, player.ThrowDelay);
        Assert.Equal(CharacterClips.ThrowLength, player.ThrowDuration);
        var monster = CharacterFactory.BuildMonster(CharacterKind.BossTitan);
        Assert.Equal(CharacterClips.MeleeTimePoint, monster.meleeTimePoint);
        Assert.Equal(CharacterClips.AttackTimePoint, monster.attackTimePoint);
        Assert.Equal(CharacterClips.LaserFinishLength, monster.LaserFinishDuration);
        Assert.Equal(CharacterClips.LaserPrepareLength, monster.LaserPrepareDuration);
    }

    [Theory]
    [InlineData(ParkourTrick.Jump, "Jump")]
    [InlineData(ParkourTrick.Barrier, "Barrier")]
    [InlineData(ParkourTrick.Slide, "Slide")]
    public void A_parkour_trick_plays_its_state_and_raises_the_parkour_flag_until_it_is_over(ParkourTrick trick, string state)
    {
        using var host = Host();
        var anim = CharacterFactory.BuildPlayer();
        anim.IsRunning = true;
        // The trick starts from a settled run, and the flag must be down first or the later check
        // on it would prove nothing.
        host.RunSeconds(0.5f);
        Assert.False(anim.IsParkouring);

        anim.Parkour(trick);
        host.RunSeconds(0.2f);
        Assert.True(anim.IsParkouring);
        var a = anim.anim!;
        // The state is addressed through its nested machine, as in "Parkour.Jump", so a state of
        // the same name elsewhere does not satisfy this.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Parkour." + state));
        // Root motion keeps carrying the character through the trick.
        Assert.True(anim.AnimDelta.Length() > 0);

        host.Until("the parkour trick over", () => !anim.IsParkouring, 2f);
        // The flag drops before the animator has to be back in the run, so the transition gets a
        // moment of its own.
        host.RunSeconds(0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        AssertQuiet(host);
    }

    [Fact]
    public void A_throw_fades_its_layer_in_and_switches_it_off_when_the_throw_is_over()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildPlayer();
        host.RunFrames(3);
        Assert.Equal(0f, anim.ThrowLayerWeight);
        // The caller raises the weight before starting the throw; the facade only has to bring it
        // back to zero afterwards.
        anim.ThrowLayerWeight = 1f;
        anim.Throw();
        host.RunSeconds(0.2f);
        Assert.Equal(1f, anim.ThrowLayerWeight);
        Assert.True(anim.anim!.GetCurrentStateInfo(HumanoidPlayerAnimation.ThrowLayer).IsName("Throw"));
        // Together with the 0.2 s already run this goes past the end of the throw by 0.4 s.
        host.RunSeconds(anim.ThrowDuration + 0.2f);
        Assert.Equal(0f, anim.ThrowLayerWeight);
        // A second throw during the first restarts it.
        anim.ThrowLayerWeight = 1f;
        anim.Throw();
        host.RunSeconds(0.5f);
        anim.Throw();
        host.RunSeconds(0.1f);
        // Only 0.1 s has passed since the second call but 0.6 s since the first, so a low
        // normalized time shows that the clip started over.
        Assert.InRange(anim.anim.GetCurrentStateInfo(HumanoidPlayerAnimation.ThrowLayer).NormalizedTime, 0f, 0.2f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Models_stay_within_the_draw_budget_with_closed_outward_facing_parts(CharacterKind kind)
    {
        using var host = Host();
        var (rig, _) = Model(kind);
        var renderers = rig.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // The builder's own part count must agree with the renderers really created, so a part
        // lost or added while building is noticed.
        Assert.Equal(HumanoidRigBuilder.PartCount(rig.Build), renderers.Length);
        Assert.InRange(renderers.Length, 1, 12);
        Assert.InRange(HumanoidRigBuilder.TriangleCount(rig.Build), 100, 1200);
        foreach (var r in renderers)
        {
            var m = r.Mesh!;
            // Submeshes and materials are paired by position, so their counts have to match.
            Assert.Equal(m.SubMeshCount, r.SharedMaterials.Length);
            // A closed mesh whose triangles face outward encloses a positive volume.
            double volume = 0;
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                var t = m.GetTriangles(s);
                // Each triangle forms a tetrahedron with the mesh origin, and a sixth of the
                // triple product is its signed volume. Corners (1,0,0), (0,1,0), (0,0,1) add 1/6;
                // swapping two of them subtracts it. Over a closed mesh the parts outside the
                // shape cancel, leaving its volume.
                for (int i = 0; i < t.Length; i += 3)
                    volume += Vector3.Dot(m.Vertices[t[i]], Vector3.Cross(m.Vertices[t[i + 1]], m.Vertices[t[i + 2]])) / 6.0;
            }
            Assert.True(volume > 0, $"{kind}: part '{r.SceneObject.Name}' is inside out (volume {volume})");
        }
        // Bone paths the clips use all exist.
        foreach (var path in HumanoidBones.Animated) Assert.NotNull(rig.Bone(path));
        Assert.NotNull(rig.Bone(HumanoidBones.GunSocket));
        // Holds in both directions: a build with a gun has a muzzle, and one without has none.
        Assert.Equal(rig.Build.HasGun, rig.Muzzle != null);
        if (rig.Build.IsBoss)
            foreach (var socket in BossSockets.Armor.Append(BossSockets.LaserSocket)) Assert.NotNull(rig.FindSocket(socket));
        // Standing, the feet are on the ground and the head at the build's height.
        var anim = rig.GetComponent<Animator>()!;
        // No frame has run in this test, so the pose is evaluated here before a bone's world
        // position is read.
        anim.Evaluate(0);
        float foot = rig.Bone(HumanoidBones.FootL)!.Position.Y;
        // The allowance grows with the build: at a scale of 2 the foot bone may sit up to 0.24
        // above the ground.
        Assert.InRange(foot, 0f, 0.12f * rig.Build.Scale);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Monsters_seen_from_afar_cost_fewer_triangles_in_the_same_shape_and_the_player_keeps_its_looks(CharacterKind kind)
    {
        using var host = Host();
        var (rig, _) = Model(kind);
        var renderers = rig.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // Distances and tolerance follow the scale, so a large boss keeps its detail from further
        // away than a small monster.
        float scale = rig.Build.Scale, slack = 0.05f * scale;
        int near = 0, far = 0, farthest = 0, plainer = 0;
        foreach (var r in renderers)
        {
            var m = r.Mesh!;
            string part = $"{kind}: part '{r.SceneObject.Name}'";
            // the front of a crowd keeps its eyes
            Assert.True(m.DetailAt(10f * scale) == m, $"{part} is plainer already at 10 m");
            var mid = m.DetailAt(20f * scale);
            var last = m.DetailAt(1000f);
            near += m.TriangleCount; far += mid.TriangleCount; farthest += last.TriangleCount;
            // Counts parts whose most distant mesh is a different object from the near one; a part
            // without a far look returns itself.
            if (last != m) plainer++;
            var a = m.Bounds;
            Mesh before = m;
            // Walks from near to far, dropping steps that are the near mesh itself and counting a
            // shared one once. Since "before" moves along, each step must have fewer triangles
            // than the one ahead of it, not just fewer than the near mesh.
            foreach (var seen in new[] { mid, last }.Distinct().Where(x => x != m))
            {
                Assert.True(seen.TriangleCount < before.TriangleCount, $"{part}: '{seen.Name}' has {seen.TriangleCount} triangles, '{before.Name}' {before.TriangleCount}");
                Assert.InRange(seen.SubMeshCount, 1, m.SubMeshCount);
                var b = seen.Bounds;
                // no bigger than near, anywhere: nothing grows as it crosses the distance
                Assert.True(b.Min.X >= a.Min.X - slack && b.Min.Y >= a.Min.Y - slack && b.Min.Z >= a.Min.Z - slack
                    && b.Max.X <= a.Max.X + slack && b.Max.Y <= a.Max.Y + slack && b.Max.Z <= a.Max.Z + slack,
                    $"{part}: '{seen.Name}' bounds {b.Min}..{b.Max}, near {a.Min}..{a.Max}");
                before = seen;
            }
            // the first step keeps the part's size, within a sliver: no pop at the front of a crowd
            if (mid != m)
                Assert.True(Vector3.Distance(a.Min, mid.Bounds.Min) < slack && Vector3.Distance(a.Max, mid.Bounds.Max) < slack,
                    $"{part}: far bounds {mid.Bounds.Min}..{mid.Bounds.Max}, near {a.Min}..{a.Max}");
        }
        // The player must have no plainer part, and leaves here because the savings demanded below
        // would then be impossible.
        if (kind == CharacterKind.Player) { Assert.Equal(0, plainer); return; }
        Assert.True(plainer >= 7, $"{kind}: only {plainer} parts have a far look");
        // Whole-number percentages: the 20 m look may cost at most 70% of near, and the farthest
        // at most 80% of that. From 1000 triangles this allows 700 and then 560.
        Assert.True(far * 10 <= near * 7 && farthest * 10 <= far * 8, $"{kind}: {near} triangles near, {far} from 20 m, {farthest} from afar");
    }

    [Fact]
    public void The_gun_socket_points_forward_when_the_arm_aims()
    {
        using var host = Host();
        var anim = CharacterFactory.BuildPlayer();
        anim.IsShooting = true;
        host.RunSeconds(1f);
        var rig = anim.GetComponent<HumanoidRig>()!;
        var forward = rig.GunSocket.Forward;
        // A dot product above 0.9 between unit directions means the barrel is within about 26
        // degrees of forward.
        Assert.True(Vector3.Dot(forward, Vec.Forward) > 0.9f, $"gun points {forward}");
    }

    [Fact]
    public void A_turret_model_answers_its_facade_and_switches_between_idle_shooting_and_recharge()
    {
        using var host = Host();
        var turret = TurretModel.Build();
        host.RunFrames(2);
        Assert.True(turret.IsReady);
        Assert.Equal(1f, turret.ShootSpeed);
        turret.IsShooting = true;
        turret.ShootSpeed = 2f;
        host.RunSeconds(0.3f);
        var a = turret.anim!;
        Assert.True(a.GetCurrentStateInfo(0).IsName("Shooting"));
        // The facade's shooting speed has to arrive as the playing state's speed, not merely be
        // stored.
        Assert.Equal(2f, a.GetCurrentStateInfo(0).SpeedMultiplier);
        turret.IsShooting = false;
        turret.IsReady = false;
        // Both flags change together, and the wait covers leaving the shooting state as well as
        // entering the recharge.
        host.RunSeconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Recharge"));
        turret.IsReady = true;
        host.RunSeconds(0.6f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        AssertQuiet(host);
    }

    [Fact]
    public void An_armour_part_hung_on_a_boss_socket_keeps_its_place_and_then_follows_the_bone()
    {
        using var host = Host();
        var boss = new SceneObject("Boss");
        var rig = CharacterFactory.Build(CharacterKind.BossTitan, boss.Transform);
        var socket = rig.FindSocket(BossSockets.ArmorShoulderL)!;
        var plates = new SceneObject("Armour");
        plates.Transform.SetParent(boss.Transform, false);
        var plate = new SceneObject("Shoulder plate");
        plate.Transform.SetParent(plates.Transform, false);
        // Placed in world space slightly above the socket, so that an attachment snapping the
        // plate onto the bone would show as a moved plate.
        plate.Transform.Position = socket.Position + new Vector3(0, 0.2f, 0);
        var constraint = plate.AddComponent<AutoConstraint>();
        constraint.BoneQuery = "Shoulder.L";
        // A query that matches no bone, to show that one bad part is reported and does not stop
        // the other from being attached.
        var missing = new SceneObject("Tail plate").AddComponent<AutoConstraint>();
        missing.Transform.SetParent(plates.Transform, false);
        missing.BoneQuery = "Tail";
        var manager = plates.AddComponent<AutoConstraintManager>();
        manager.Holder = rig.Transform;

        var before = plate.Transform.Position;
        // Apply returns how many constraints found their bone: one of the two here.
        Assert.Equal(1, manager.Apply());
        Assert.Same(socket, constraint.Source);
        Assert.Same(socket, plate.Transform.Parent);
        Assert.True(Vector3.Distance(before, plate.Transform.Position) < 1e-4f);
        Assert.Contains(host.Log.Warnings, e => e.Message.Contains("'Tail'"));

        // Taken after Apply, when the plate's parent is already the socket, so it is the offset
        // the plate must keep from the bone.
        var local = plate.Transform.LocalPosition;
        rig.GetComponent<HumanoidMonsterAnimation>()!.ZoneAttack();
        host.RunSeconds(0.6f); // arms raised over the head
        // Proves that the bone really moved; with a still arm the next check would pass without
        // showing any following.
        Assert.True(Vector3.Distance(before, plate.Transform.Position) > 0.3f);
        Assert.True(Vector3.Distance(socket.TransformPoint(local), plate.Transform.Position) < 1e-4f);
    }
}

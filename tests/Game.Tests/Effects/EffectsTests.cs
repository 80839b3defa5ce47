/*
 * Runs visual effect components in a headless host and checks what they leave on renderers,
 * particle systems and transforms. The blink tests read the tint that would be drawn, so the same
 * checks serve the property block and the material animator. BlinkingModel and Trace assemble
 * their objects while inactive, so that settings are in place when the components wake. Tests then
 * step whole frames, 60 to the second, and the expected values follow from that timing.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

public class EffectsTests
{
    const float Eps = 1e-4f;

    /// <summary>A model of one renderer and its tint reader, blinking through the chosen animator.</summary>
    static (RendererColorAnimator anim, Func<float> tintAlpha) BlinkingModel(bool propertyBlocks)
    {
        var root = new SceneObject("model");
        // Inactive until the shader list and views are filled, because the animator gathers its
        // targets on activation.
        root.SetActive(false);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var rend = body.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), new Material("skin"));
        RendererColorAnimator anim;
        if (propertyBlocks)
        {
            var a = root.AddComponent<RendererPropBlockColorAnimator>();
            a.TargetShaders.Add(Shader.Standard);
            anim = a;
        }
        else
        {
            var a = root.AddComponent<RendererMaterialColorAnimator>();
            // This animator is told where to look for renderers; the property block one searches
            // below its own object.
            a.Views.Add(root.Transform);
            a.TargetShaders.Add(Shader.Standard);
            anim = a;
        }
        root.SetActive(true);
        // Reads the colour the renderer would draw with, whichever animator set it. An alpha of 0
        // means no tint.
        return (anim, () => { rend.GetDrawColors(0, out _, out var tint); return tint.A; });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blink_ignores_a_hit_inside_the_cooldown_and_restarts_from_rest_after_it(bool propertyBlocks)
    {
        using var host = EngineHost.CreateHeadless();
        var (anim, alpha) = BlinkingModel(propertyBlocks);
        host.RunSeconds(1f);
        Assert.Equal(0f, alpha(), 4);

        anim.Play();
        host.RunFrames(3);                       // 0.05 s into the first half
        float a1 = alpha();
        Assert.True(a1 > 0.02f, $"tinting after 0.05 s, alpha {a1}");
        anim.Play();                             // 0.05 s after the first: too soon
        // Four frames in, about 0.067 s, the blink is still in its rising half of 0.15 s, so alpha
        // must have grown. A restart would have dropped it close to 0.
        host.Frame();
        Assert.True(alpha() > a1, "the running blink goes on");

        host.RunFrames(8);                       // 0.2 s after the first, on its way back
        Assert.True(alpha() > 0.1f);
        // This hit comes 0.2 s after the first and must be accepted, while the one at 0.05 s was
        // not. Alpha was above 0.1 a frame earlier, so falling below 0.05 means the new blink
        // began at rest rather than at the current tint.
        anim.Play();
        host.Frame();
        Assert.True(alpha() < 0.05f, $"the new blink starts from the rest colour, alpha {alpha()}");

        host.RunSeconds(0.35f);                  // longer than a whole blink (2 × 0.15 s)
        Assert.Equal(0f, alpha(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_and_disabling_cut_a_blink_back_to_the_rest_colour(bool propertyBlocks)
    {
        using var host = EngineHost.CreateHeadless();
        var (anim, alpha) = BlinkingModel(propertyBlocks);
        host.RunSeconds(1f);
        anim.Play();
        // 0.1 s in, with 0.2 s of the blink left. The two frames after Stop are far too few for it
        // to end by itself, so a zero there comes from Stop.
        host.RunFrames(6);
        Assert.True(alpha() > 0.1f);
        anim.Stop();
        host.RunFrames(2);
        Assert.Equal(0f, alpha(), 4);

        anim.Play();
        host.RunFrames(6);
        // Disabling has to put the rest colour back as well, or the model would stay tinted for as
        // long as the component is off.
        anim.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(0f, alpha(), 4);
    }

    [Fact]
    public void The_material_animator_tints_the_shared_material_of_every_user()
    {
        using var host = EngineHost.CreateHeadless();
        var (anim, _) = BlinkingModel(propertyBlocks: false);
        var shared = ((RendererMaterialColorAnimator)anim).Mats.Single();
        // This renderer is outside the animated model and is linked to it only through the
        // material, so its tint shows that the animator writes into the material itself.
        var other = new SceneObject("other").AddComponent<MeshRenderer>().Set(Meshes.Box(1f), shared);
        host.RunSeconds(1f);
        anim.Play();
        // Nine frames are 0.15 s, the end of the first half, where the tint peaks at alpha 120 /
        // 255, about 0.47.
        host.RunFrames(9);
        other.GetDrawColors(0, out _, out var tint);
        Assert.Equal(120f / 255f, tint.A, 3);
    }

    /// <summary>
    /// An empty index list stands for the whole renderer, so the first case tints all three slots.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { true, true, true })]
    [InlineData(new[] { 1 }, new[] { false, true, false })]
    [InlineData(new[] { 0, 2 }, new[] { true, false, true })]
    public void A_property_block_handler_writes_only_its_listed_slots(int[] indices, bool[] tinted)
    {
        using var host = EngineHost.CreateHeadless();
        var obj = new SceneObject("three slots");
        var rend = obj.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), new Material("a"), new Material("b"), new Material("c"));
        var handler = obj.AddComponent<ColorPropertyBlockHandler>();
        handler.MaterialIndices.AddRange(indices);
        var red = new Color(1f, 0f, 0f, 0.8f);
        handler.Color = red;
        // The handler writes during the frame, so the tint is read only after one has run.
        host.Frame();
        for (int slot = 0; slot < 3; slot++)
        {
            rend.GetDrawColors(slot, out _, out var tint);
            Assert.Equal(tinted[slot] ? red : ShaderProperties.NoOverride, tint);
        }
        // With no indices the handler uses one block for the whole renderer; with indices it sets
        // blocks on single slots, which this query does not count.
        Assert.Equal(indices.Length == 0, rend.HasPropertyBlock());
        // the shared materials are never touched
        foreach (var m in rend.SharedMaterials) Assert.Equal(ShaderProperties.NoOverride, m.GetColor(ShaderProperties.ColorOverride));

        // a new colour is written; so is the same colour again once something else has wiped it off the renderer
        var blue = new Color(0f, 0.2f, 1f, 0.5f);
        handler.Color = blue;
        host.Frame();
        AssertTints(blue);
        // Wipes both the renderer-wide block and those of the slots, to cover either way of
        // writing. The colour is not set again, so the handler may not skip a write just because
        // its colour is unchanged.
        rend.SetPropertyBlock(null);
        for (int slot = 0; slot < 3; slot++) rend.SetPropertyBlock(null, slot);
        host.Frame();
        AssertTints(blue);

        void AssertTints(Color c)
        {
            for (int slot = 0; slot < 3; slot++)
            {
                rend.GetDrawColors(slot, out _, out var tint);
                Assert.Equal(tinted[slot] ? c : ShaderProperties.NoOverride, tint);
            }
        }
    }

    [Fact]
    public void The_property_block_animator_lists_the_target_shader_slots_on_one_handler_per_renderer()
    {
        using var host = EngineHost.CreateHeadless();
        var root = new SceneObject("model");
        root.SetActive(false);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        // Slots 0 and 2 use the targeted standard shader and slot 1 does not, hence the expected
        // indices 0 and 2.
        body.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), new Material("lit"), new Material("glow", Shader.Unlit), new Material("lit 2"));
        var eyes = new SceneObject("eyes");
        eyes.Transform.SetParent(body.Transform, false);
        eyes.AddComponent<MeshRenderer>().Set(Meshes.Sphere(0.2f, 1), new Material("glow", Shader.Unlit));
        // a stale handler from an earlier collection is cleared, not added to
        var stale = body.AddComponent<ColorPropertyBlockHandler>();
        stale.MaterialIndices.Add(7);
        var anim = root.AddComponent<RendererPropBlockColorAnimator>();
        anim.TargetShaders.Add(Shader.Standard);
        root.SetActive(true);

        // Checked with no frame in between, so the collection must be complete once activation
        // returns. The handler already on the body is reused, and its old index 7 is gone.
        Assert.Same(stale, Assert.Single(anim.ColorHandlers));
        Assert.Equal(new[] { 0, 2 }, stale.MaterialIndices);
        Assert.Null(eyes.GetComponent<ColorPropertyBlockHandler>());
    }

    /// <summary>
    /// Without looping, emission ends at 0.2 s and the last particle dies by 0.5 s; the waiting
    /// times in the tests below build on these numbers. The host must exist before the call.
    /// </summary>
    static FollowingParticleEffect Trace(bool looping = true)
    {
        var obj = new SceneObject("trace");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = looping;
        ps.Duration = 0.2f;
        ps.EmissionRate = 60f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.3f;
        var fx = obj.AddComponent<FollowingParticleEffect>();
        obj.SetActive(true);
        return fx;
    }

    [Fact]
    public void A_trace_follows_its_bullet_and_stopped_in_flight_vanishes_at_once_then_goes()
    {
        using var host = EngineHost.CreateHeadless();
        var bullet = new SceneObject("bullet").Transform;
        var fx = Trace();
        Assert.Same(fx.GetComponent<ParticleSystem>(), fx.Particles);
        fx.Follow(bullet);
        for (int i = 0; i < 20; i++)
        {
            bullet.Position += new Vector3(0, 0, 0.5f);
            bullet.Rotation = Quat.Euler(0, i * 10f, 0);
            host.Frame();
        }
        // Exact equality after the same frame: the effect may not trail its bullet by one step.
        Assert.Equal(bullet.Position, fx.Transform.Position);
        Assert.True(Quat.Angle(bullet.Rotation, fx.Transform.Rotation) < 0.01f);
        Assert.True(fx.Particles!.ParticleCount > 0);

        // A looping effect would not run out by itself. Stop must drop the target and the
        // particles at once, before another frame, while the object may last until the next one.
        fx.Stop();
        Assert.Null(fx.Target);
        Assert.Equal(0, fx.Particles.ParticleCount);
        Assert.False(fx.Particles.IsAlive());
        bullet.Position += Vector3.One;
        host.Frame();
        Assert.True(fx.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_effect_removes_itself_only_when_asked(bool autoDestroy)
    {
        using var host = EngineHost.CreateHeadless();
        var fx = Trace(looping: false);
        fx.AutoDestroyOnFinish = autoDestroy;
        // At 0.1 s the effect is still emitting. By 1.1 s it is well past its 0.5 s, so only the
        // flag decides whether the object remains.
        host.RunSeconds(0.1f);
        Assert.False(fx.SceneObject.IsDestroyed);
        host.RunSeconds(1f);
        Assert.False(fx.Particles!.IsAlive());
        Assert.Equal(autoDestroy, fx.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_effect_waits_for_the_particles_of_its_children()
    {
        using var host = EngineHost.CreateHeadless();
        var fx = Trace(looping: false);
        var sparks = new SceneObject("sparks");
        sparks.SetActive(false);
        sparks.Transform.SetParent(fx.Transform, false);
        var child = sparks.AddComponent<ParticleSystem>();
        child.Duration = 2f;
        child.Looping = false;
        sparks.SetActive(true);
        // The effect's own particles are gone after 0.5 s, but the child emits for 2 s, so the
        // object has to stay. By 3.5 s the child has run out too.
        host.RunSeconds(1f);
        Assert.False(fx.Particles!.IsAlive(withChildren: false));
        Assert.False(fx.SceneObject.IsDestroyed);
        host.RunSeconds(2.5f);
        Assert.True(fx.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_universal_trail_switches_every_trail_and_particle_system_below_it(bool clear)
    {
        using var host = EngineHost.CreateHeadless();
        var root = new SceneObject("thunder");
        root.SetActive(false);
        var trailObj = new SceneObject("trail");
        trailObj.Transform.SetParent(root.Transform, false);
        var trail = trailObj.AddComponent<TrailRenderer>();
        // Trail points and particles last 5 s, far longer than the 41 frames of this test, so none
        // expires by itself and a changed count can only come from Stop or from further emission.
        trail.Time = 5f;
        var sparks = new SceneObject("sparks");
        sparks.Transform.SetParent(root.Transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartLifetimeMin = ps.StartLifetimeMax = 5f;
        var ut = root.AddComponent<UniversalTrail>();
        root.SetActive(true);
        Assert.Same(trail, Assert.Single(ut.Trails));
        Assert.Same(ps, Assert.Single(ut.Particels));

        // Stopping first makes sure that the points and particles counted below come from Play and
        // not from an automatic start.
        ut.Stop(false);
        host.Frame();
        ut.Play();
        for (int i = 0; i < 30; i++) { root.Transform.Position += new Vector3(0.3f, 0, 0); host.Frame(); }
        int points = trail.PositionCount, particles = ps.ParticleCount;
        Assert.True(points > 10 && particles > 0);

        ut.Stop(clear);
        // The object keeps moving after Stop, since a trail that was still emitting would gain
        // points only through movement.
        for (int i = 0; i < 10; i++) { root.Transform.Position += new Vector3(0.3f, 0, 0); host.Frame(); }
        Assert.False(trail.Emitting);
        Assert.False(ps.IsEmitting);
        if (clear)
        {
            Assert.Equal(0, trail.PositionCount);
            Assert.Equal(0, ps.ParticleCount);
        }
        else
        {
            // no growth, but what was drawn and emitted lives on
            Assert.Equal(points, trail.PositionCount);
            Assert.Equal(particles, ps.ParticleCount);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_billboard_sits_above_its_target_facing_the_main_camera(bool cameraFirst)
    {
        using var host = EngineHost.CreateHeadless();
        FollowBillboard? bar = null;
        // In this case the bar is created before any camera exists, so it has to find one later,
        // by the first frame.
        if (!cameraFirst) bar = new SceneObject("bar").AddComponent<FollowBillboard>();
        var camObj = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 10, -10);
        var unit = new SceneObject("unit").Transform;
        unit.Position = new Vector3(3, 0, 4);
        bar ??= new SceneObject("bar").AddComponent<FollowBillboard>();
        bar.Target = unit;
        bar.Offset = new Vector3(0, 2, 0);
        host.Frame();
        Assert.Same(camObj.GetComponent<Camera>(), bar.Cam);
        Assert.Equal(new Vector3(3, 2, 4), bar.Transform.Position);
        var toCam = Vector3.Normalize(camObj.Transform.Position - bar.Transform.Position);
        // A dot product above 0.9999 allows less than one degree between the bar's forward axis
        // and the direction to the camera.
        Assert.True(Vector3.Dot(bar.Transform.Forward, toCam) > 0.9999f);
    }

    [Fact]
    public void A_kill_volume_turns_its_colliders_into_triggers_and_destroys_what_falls_in()
    {
        using var host = EngineHost.CreateHeadless();
        var volume = new SceneObject("kill volume");
        // Inactive while being built, so that the collider is already there when the destroyer
        // wakes and turns it into a trigger.
        volume.SetActive(false);
        volume.Transform.Position = new Vector3(0, -5, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 2, 20);
        volume.AddComponent<OutOfBoundaryDestroyer>();
        volume.SetActive(true);
        Assert.True(box.IsTrigger);
        // The test never adds this component; the destroyer has to bring it along.
        Assert.NotNull(volume.GetComponent<TriggerInformer>());

        // Starts at the origin and falls by gravity towards the volume, which spans y = -6 to -4.
        var rock = new SceneObject("rock");
        rock.AddComponent<SphereCollider>();
        rock.AddComponent<RigidBody>();
        host.Until("the rock destroyed out of bounds", () => rock.IsDestroyed, 3f);
        Assert.False(volume.IsDestroyed);
    }

    [Fact]
    public void Look_at_camera_takes_the_main_camera_when_it_has_none()
    {
        using var host = EngineHost.CreateHeadless();
        var label = new SceneObject("label").AddComponent<LookAtCamera>();
        host.Frame();                            // no camera yet: nothing happens
        Assert.Null(label.targetCam);
        // Unlike the billboard's camera this one has no main camera tag, yet it must be picked up.
        // The earlier frame found none, so the search has to be repeated.
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.Same(cam, label.targetCam);
        Assert.True(Vector3.Dot(label.Transform.Forward, Vec.Right) > 0.9999f);
    }

    /// <summary>
    /// Four segments of radius 2 give five points: (2, 0, 0), three more at quarter turns, then (2,
    /// 0, 0) again.
    /// </summary>
    [Theory]
    [InlineData(4, 2f)]
    [InlineData(16, 0.5f)]
    public void A_circle_line_closes_on_its_first_point_in_the_ground_plane(int count, float radius)
    {
        using var host = EngineHost.CreateHeadless();
        var line = new SceneObject("ring").AddComponent<LineRenderer>();
        line.DrawCircleXZ(radius, count);
        Assert.Equal(count + 1, line.PositionCount);
        Assert.Equal(new Vector3(radius, 0, 0), line.GetPosition(0));
        // Compared without tolerance: the closing point must equal the first exactly, where
        // rounding in the sine of a full turn could leave a tiny gap.
        Assert.Equal(line.GetPosition(0), line.GetPosition(count));
        for (int i = 0; i < count; i++)
        {
            var p = line.GetPosition(i);
            Assert.Equal(0f, p.Y);
            Assert.Equal(radius, p.Length(), 4);
        }
        // Zero segments must empty the line, not leave the old circle or a lone closing point.
        line.DrawCircleXZ(radius, 0);
        Assert.Equal(0, line.PositionCount);
    }
}

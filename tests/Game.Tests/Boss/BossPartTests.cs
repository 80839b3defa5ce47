/*
 * Builds bosses whose health is carried by armour parts and checks what a hit changes at once and
 * what waits for a frame. Build hangs the parts on one bone through the Boss fixture, adds the
 * handler after them and logs each detachment with its game time. Every test creates the headless
 * host before the boss, then hits or detaches parts and steps the host. Health, IsAttached and the
 * boss's death are read straight after the hit, while the detach event, the unparenting and the
 * physics are looked for after the next frame.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.BossFixtures;

namespace Game.Tests;

/// <summary>Boss armour: the boss's health follows its parts, parts come off a frame later, and pull their neighbours after them.</summary>
public class BossPartTests
{
    /// <summary>
    /// What Build hands to a test. The fields marked null! are filled only while Build runs, so an
    /// Armour made any other way is not usable.
    /// </summary>
    sealed class Armour
    {
        public BossRig Rig = null!;
        public UnitMonsterPartsHandler Handler = null!;
        public List<FireableBossPart> Parts = new();
        public SceneObject Bone = null!;
        /// <summary>
        /// In the order the handler raised the event. Times are game time at the call, so tests
        /// compare differences between entries and not absolute values.
        /// </summary>
        public readonly List<(FireableBossPart part, float time)> Detached = new();
    }

    /// <summary>Parts of the given healths at the given local positions on one bone of the boss.</summary>
    static Armour Build(params (int health, Vector3 at)[] parts)
    {
        // The callback given to Boss fills in the bone, the parts and the handler, so they can be
        // read only once Boss has returned. Parts keep the order of the arguments, which lets
        // tests name them by index.
        var a = new Armour();
        a.Rig = Boss((r, root) =>
        {
            a.Bone = LevelFixtures.Child(r.Body.SceneObject, "bone");
            a.Bone.Transform.LocalPosition = new Vector3(0, 2, 0);
            for (int i = 0; i < parts.Length; i++) a.Parts.Add(Part(a.Bone, parts[i].at, parts[i].health, "part " + i));
            a.Handler = root.AddComponent<UnitMonsterPartsHandler>();
        });
        // Subscribed before Build returns, and so before the test runs a frame or hits anything;
        // no detachment the test causes is missed.
        a.Handler.OnPartDetach += p => a.Detached.Add((p, Time.GameTime));
        return a;
    }

    [Fact]
    public void A_part_at_10_hit_for_25_costs_the_boss_exactly_10_and_comes_off_next_frame()
    {
        using var host = EngineHost.CreateHeadless();
        // The boss starts at 10 + 100 = 110. A hit of 25 takes only the 10 the part has left, so
        // the boss drops to 100 and not to 85.
        var a = Build((10, new Vector3(0, 0, 0)), (100, new Vector3(0, 0, 5)));
        host.Frame();
        Assert.Equal(110, a.Rig.Health.CurrentHealth);
        var part = a.Parts[0];
        Assert.True(part.HitBy(BulletOf(25)));
        Assert.Equal(0, part.CurrentHealth.Value);
        Assert.Equal(100, a.Rig.Health.CurrentHealth);
        Assert.Equal(100, SignalBus.BossHealthCurrent.Value);
        Assert.False(part.IsAttached);
        // The part already counts as coming off, but it still hangs on its bone and no event has
        // been raised; both wait for the next frame.
        Assert.Empty(a.Detached);
        Assert.Same(a.Bone.Transform, part.Transform.Parent);

        host.Frame();
        Assert.Single(a.Detached);
        Assert.False(part.Alive);
        Assert.DoesNotContain(part, a.Handler.Parts);
        // Off the bone, under physics, pushed.
        Assert.Null(part.Transform.Parent);
        Assert.True(part.PhysicsResolver!.PhysicsEnabled);
        // Pushed away from its bone (here straight up, as it sits on the bone), then it falls.
        host.RunSeconds(0.2f);
        Assert.True(part.Transform.Position.Y > 2.5f, "it is pushed");
        host.RunSeconds(1.3f);
        Assert.True(part.Transform.Position.Y < 2f, "it falls");
        Assert.False(part.IsDestroyed);
        // With the 0.2 s and 1.3 s before it this makes 5.1 s since the part came off. It still
        // existed at 1.5 s, so it has to go somewhere between the two.
        host.RunSeconds(3.6f);
        Assert.True(part.IsDestroyed);
    }

    [Fact]
    public void A_hit_on_a_part_already_coming_off_does_not_count()
    {
        using var host = EngineHost.CreateHeadless();
        var a = Build((50, Vector3.Zero), (100, new Vector3(0, 0, 5)));
        host.Frame();
        var part = a.Parts[0];
        // With a delay of 1 s the part is still on the boss, yet it refuses hits from this moment.
        // Its 50 and the boss's 150 both stay whole.
        part.Detach(1f);
        Assert.False(part.HitBy(BulletOf(20)));
        Assert.Equal(50, part.CurrentHealth.Value);
        Assert.Equal(150, a.Rig.Health.CurrentHealth);
    }

    [Fact]
    public void No_part_can_be_hit_before_the_boss_respawns()
    {
        using var host = EngineHost.CreateHeadless();
        FireableBossPart part = null!;
        var rig = Boss((r, root) =>
        {
            part = Part(LevelFixtures.Child(r.Body.SceneObject, "bone"), Vector3.Zero, 40);
            root.AddComponent<UnitMonsterPartsHandler>();
        }, respawn: false);
        // A frame passes without a respawn, which shows that time alone does not open the parts to
        // hits. After Respawn the same bullet counts: 40 - 10 = 30.
        host.Frame();
        Assert.False(part.HitBy(BulletOf(10)));
        rig.Boss.Respawn();
        Assert.True(part.HitBy(BulletOf(10)));
        Assert.Equal(30, rig.Health.CurrentHealth);
    }

    [Fact]
    public void The_boss_health_is_the_sum_of_its_parts()
    {
        using var host = EngineHost.CreateHeadless();
        var a = Build((100, Vector3.Zero), (100, new Vector3(0, 0, 5)), (50, new Vector3(0, 0, -5)));
        host.Frame();
        Assert.Equal(250, a.Rig.Health.MaxHealth);
        Assert.Equal(250, SignalBus.BossHealthMax.Value);
        Assert.Equal(250, SignalBus.BossHealthCurrent.Value);
        // The third part falls to zero, so the boss goes from 250 to 200. The 0.2 s that follow
        // include the part coming off, which must not take its health a second time or lower the
        // maximum.
        a.Parts[2].HitBy(BulletOf(50));
        Assert.Equal(200, a.Rig.Health.CurrentHealth);
        host.RunSeconds(0.2f);
        Assert.Equal(200, a.Rig.Health.CurrentHealth);
        Assert.Equal(250, a.Rig.Health.MaxHealth);
    }

    [Fact]
    public void The_three_nearest_neighbours_come_off_half_a_second_apart()
    {
        using var host = EngineHost.CreateHeadless();
        // Distances from the first part are 0.8, 0.2, 0.6, 0.4 and 5 for parts 1 to 5. The nearest
        // three in order are therefore 2, 4 and 3, and part 1 is the fourth, which must stay on.
        var a = Build((10, Vector3.Zero),
            (100, new Vector3(0.8f, 0, 0)), (100, new Vector3(0, 0.2f, 0)), (100, new Vector3(0, 0, 0.6f)), (100, new Vector3(-0.4f, 0, 0)),
            (100, new Vector3(0, 0, 5f)));
        // Only the first part pulls neighbours, so no second cascade reaches the fourth.
        for (int i = 1; i < a.Parts.Count; i++) a.Parts[i].WeakSettings.Enabled = false;
        host.Frame();
        a.Parts[0].HitBy(BulletOf(10));
        host.RunSeconds(3f);
        Assert.Equal(4, a.Detached.Count);
        Assert.Same(a.Parts[0], a.Detached[0].part);
        float t0 = a.Detached[0].time;
        var expected = new[] { (a.Parts[2], 0.5f), (a.Parts[4], 1.0f), (a.Parts[3], 1.5f) };
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(expected[i].Item1, a.Detached[i + 1].part);
            // The lower edge allows for float rounding; the upper one leaves a little more than
            // one frame of 1/60 s.
            Assert.InRange(a.Detached[i + 1].time - t0, expected[i].Item2 - 1e-4f, expected[i].Item2 + 0.02f);
        }
        Assert.True(a.Parts[1].IsAttached);
        Assert.True(a.Rig.Boss.IsAlive);
        // Neighbours pulled off take their health with them: 510 at the start, less 10 for the hit
        // and 3 x 100 for the neighbours, leaves 200 on parts 1 and 5.
        Assert.Equal(200, a.Rig.Health.CurrentHealth);
    }

    [Fact]
    public void Weak_parts_already_off_are_skipped_without_advancing_the_stagger()
    {
        using var host = EngineHost.CreateHeadless();
        // The last part is in no weak list and is never hit, so the boss keeps 100 health after
        // the other four are gone.
        var a = Build((10, Vector3.Zero), (20, new Vector3(0, 0, 3)), (20, new Vector3(0, 0, 4)), (20, new Vector3(0, 0, 5)), (100, new Vector3(0, 0, -5)));
        var main = a.Parts[0];
        // Turns off the search for near neighbours. The parts listed in WeakParts are still
        // pulled, so the list works without this setting.
        main.WeakSettings.Enabled = false;
        main.WeakParts.AddRange(new[] { a.Parts[1], a.Parts[2], a.Parts[3] });
        foreach (var p in a.Parts) p.WeakSettings.Enabled = false;
        host.Frame();
        // Part 1 leaves first and takes entry 0 of the log, which puts the main part at entry 1.
        a.Parts[1].Detach(0f);
        host.RunSeconds(0.1f);
        main.HitBy(BulletOf(10));
        host.RunSeconds(2f);
        Assert.Equal(4, a.Detached.Count);
        float t0 = a.Detached[1].time;
        Assert.Same(main, a.Detached[1].part);
        Assert.Same(a.Parts[2], a.Detached[2].part);
        // Part 2 comes at 0.5 s and part 3 at 1.0 s. If the missing part 1 had used up a step,
        // they would come at 1.0 s and 1.5 s.
        Assert.InRange(a.Detached[2].time - t0, 0.5f - 1e-4f, 0.52f);
        Assert.Same(a.Parts[3], a.Detached[3].part);
        Assert.InRange(a.Detached[3].time - t0, 1.0f - 1e-4f, 1.02f);
    }

    [Fact]
    public void The_boss_dies_when_the_last_part_reaches_zero_before_it_has_fallen()
    {
        using var host = EngineHost.CreateHeadless();
        var a = Build((30, Vector3.Zero));
        int deaths = 0;
        SignalBus.BossDead.AddListener(() => deaths++);
        host.Frame();
        a.Parts[0].HitBy(BulletOf(30));
        // Death follows from the health sum inside the hit itself, with no frame in between. The
        // part is still on its bone at this point, and its coming off a frame later must not raise
        // BossDead again.
        Assert.False(a.Rig.Boss.IsAlive);
        Assert.Equal(1, deaths);
        Assert.Equal(0, SignalBus.BossHealthCurrent.Value);
        Assert.Same(a.Bone.Transform, a.Parts[0].Transform.Parent);
        Assert.False(a.Parts[0].PhysicsResolver!.PhysicsEnabled);
        host.Frame();
        Assert.Single(a.Detached);
        Assert.Equal(1, deaths);
    }
}

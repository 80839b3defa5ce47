/*
 * Pins the life cycle an actor shares with its observers: creation, respawn, death and deletion,
 * and the order in which these reach them. The test actor and its observers write to one static
 * journal, so a test builds a unit from a template, acts on it and compares the whole sequence of
 * entries. Build clears the journal just before instantiating, so the entries of creation are
 * still there when it returns; a test interested in a later step clears them again.
 */
using DorivIriver.Core;

namespace Game.Tests;

public class ActorTests
{
    /// <summary>
    /// Static because the observers are made inside a template and hold no reference to the test.
    /// Entries outlive a test, so the journal must be cleared before the part that is compared.
    /// </summary>
    static readonly List<string> journal = new();

    public class TestActor : Actor
    {
        public int Respawned, Dead;
        protected override void Awake()
        {
            // Subscribed before the base Awake runs, so an event raised from there on is already
            // counted.
            OnRespawned += () => { Respawned++; journal.Add("event respawned"); };
            OnDead += () => { Dead++; journal.Add("event dead"); };
            base.Awake();
        }
    }

    /// <summary>
    /// GetType gives the run-time class, so the empty subclasses below log under their own names
    /// without overriding anything.
    /// </summary>
    public class Health : ActorObserver<TestActor>
    {
        protected override void OnCreate() { base.OnCreate(); journal.Add("create " + GetType().Name); }
        protected override void OnRespawn() { base.OnRespawn(); journal.Add("respawn " + GetType().Name); }
        protected override void OnDead() { base.OnDead(); journal.Add("dead " + GetType().Name); }
        protected override void OnDelete() { base.OnDelete(); journal.Add("delete " + GetType().Name); }
    }

    /// <summary>
    /// Three separate classes are needed, since an actor registers only one observer of a class.
    /// </summary>
    public class PlayerHealth : Health { }
    public class Mover : Health { }
    public class Shooter : Health { }

    /// <summary>A unit template: observers on the root and on a child, connected in the template's order.</summary>
    static TestActor Build(bool explicitOrder = true)
    {
        var template = new Template<TestActor>("unit", () =>
        {
            var root = new SceneObject("unit");
            var actor = root.AddComponent<TestActor>();
            var body = new SceneObject("body");
            body.Transform.SetParent(root.Transform);
            var mover = root.AddComponent<Mover>();
            var health = body.AddComponent<PlayerHealth>();
            var shooter = body.AddComponent<Shooter>();
            // This order is the reverse of the one in which the components were added, so a result
            // in this order can only come from the explicit connections and not from a walk of the
            // hierarchy.
            if (explicitOrder)
            {
                shooter.ConnectToActor();
                health.ConnectToActor();
                mover.ConnectToActor();
            }
            return actor;
        });
        journal.Clear();
        return template.Instantiate(Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void Creation_registers_the_template_list_in_order_and_raises_OnRespawned_once_after_the_last()
    {
        using var host = EngineHost.CreateHeadless();
        var actor = Build();
        Assert.Equal(new[] { "create Shooter", "create PlayerHealth", "create Mover", "event respawned" }, journal);
        Assert.Equal(new[] { "Shooter", "PlayerHealth", "Mover" }, actor.Observers.Select(o => o.GetType().Name));
        Assert.Equal(actor.connectedObservers.Cast<ActorObserver>(), actor.Observers);
        Assert.True(actor.IsCreated);
        // Creation raises OnRespawned but does not bring the actor to life; that takes a call to
        // Respawn.
        Assert.False(actor.IsAlive);
        Assert.Same(actor, actor.GetObserver<Mover>()!.Actor);
    }

    [Fact]
    public void Observers_the_template_did_not_order_connect_in_hierarchy_order()
    {
        using var host = EngineHost.CreateHeadless();
        var actor = Build(explicitOrder: false);
        // The root's Mover comes first, then the two on the child in the order they were added.
        Assert.Equal(new[] { "Mover", "PlayerHealth", "Shooter" }, actor.Observers.Select(o => o.GetType().Name));
        Assert.Equal(1, actor.Respawned);
    }

    [Fact]
    public void Respawn_and_death_reach_every_observer_and_only_death_raises_its_event()
    {
        using var host = EngineHost.CreateHeadless();
        var actor = Build();
        journal.Clear();
        actor.Respawn();
        Assert.True(actor.IsAlive);
        Assert.Equal(new[] { "respawn Shooter", "respawn PlayerHealth", "respawn Mover" }, journal);
        // Still the one raised at creation: Respawn tells the observers but does not raise the
        // event again.
        Assert.Equal(1, actor.Respawned);

        journal.Clear();
        actor.Death();
        Assert.False(actor.IsAlive);
        Assert.Equal(new[] { "dead Shooter", "dead PlayerHealth", "dead Mover", "event dead" }, journal);
    }

    /// <summary>
    /// A living actor goes through death first, so its three observers hear "dead" before the first
    /// "delete"; one that was never respawned goes straight to deletion.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "dead Shooter", "dead PlayerHealth", "dead Mover", "delete Shooter", "delete PlayerHealth", "delete Mover" })]
    [InlineData(false, new[] { "delete Shooter", "delete PlayerHealth", "delete Mover" })]
    public void Destroying_the_actor_kills_it_silently_if_alive_then_deletes_it(bool alive, string[] expected)
    {
        using var host = EngineHost.CreateHeadless();
        var actor = Build();
        if (alive) actor.Respawn();
        journal.Clear();
        EngineObject.Destroy(actor.SceneObject);
        host.Frame();
        Assert.Equal(expected, journal);
        // The observers heard of the death, but the OnDead event was not raised.
        Assert.Equal(0, actor.Dead);
        Assert.True(actor.IsDeleting);
        Assert.True(actor.IsCreated);
    }

    [Fact]
    public void GetObserver_prefers_the_exact_class_and_finds_a_derived_one_through_the_list()
    {
        using var host = EngineHost.CreateHeadless();
        var actor = Build();
        Assert.IsType<PlayerHealth>(actor.GetObserver<PlayerHealth>());
        // No observer registered under exactly Health: the first listed one that is a Health.
        Assert.IsType<Shooter>(actor.GetObserver<Health>());
        Assert.Null(actor.GetObserver<string>());
    }

    [Fact]
    public void Empty_entries_are_skipped_and_a_late_observer_is_listed_but_not_registered()
    {
        using var host = EngineHost.CreateHeadless();
        var template = new Template<TestActor>("unit", () =>
        {
            var root = new SceneObject("unit");
            var actor = root.AddComponent<TestActor>();
            // The empty entry stands ahead of the Mover, so a creation pass that stumbled over it
            // would never log "create Mover".
            actor.connectedObservers.Add(null);
            root.AddComponent<Mover>().ConnectToActor();
            return actor;
        });
        journal.Clear();
        var actor = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "create Mover", "event respawned" }, journal);

        // Added after creation, this Shooter can be looked up, yet it gets no create call and the
        // Respawn below passes it by.
        var late = actor.SceneObject.AddComponent<Shooter>();
        Assert.Contains(late, actor.connectedObservers);
        Assert.DoesNotContain(late, actor.Observers);
        Assert.Same(late, actor.GetObserver<Shooter>());
        journal.Clear();
        actor.Respawn();
        Assert.Equal(new[] { "respawn Mover" }, journal);
    }

    [Fact]
    public void A_second_observer_of_a_registered_class_is_not_registered_again()
    {
        using var host = EngineHost.CreateHeadless();
        var template = new Template<TestActor>("unit", () =>
        {
            var root = new SceneObject("unit");
            var actor = root.AddComponent<TestActor>();
            root.AddComponent<Mover>();
            new SceneObject("child").Transform.SetParent(root.Transform);
            root.Transform.GetChild(0).SceneObject.AddComponent<Mover>();
            return actor;
        });
        journal.Clear();
        var actor = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Root and child both carry a Mover; one is registered, and "create Mover" is logged once.
        Assert.Single(actor.Observers);
        Assert.Equal(new[] { "create Mover", "event respawned" }, journal);
    }
}

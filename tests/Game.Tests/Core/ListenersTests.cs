using DorivIriver.Core;

namespace Game.Tests;

/// <summary>The handler lists behind the actor's and health's events: a delegate's order and rules, without its garbage.</summary>
public class ListenersTests
{
    sealed class Dummy : Actor { }

    [Fact]
    public void A_raise_walks_the_handlers_as_they_were_and_removal_drops_the_most_recent_equal_one()
    {
        var calls = new List<string>();
        var list = new Listeners();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        Action? late = null;
        Action changer = null!;
        changer = () => { calls.Add("changer"); list.Remove(changer); list.Remove(a); list.Add(late); };
        late = () => calls.Add("late");
        list.Add(a); list.Add(b); list.Add(a); list.Add(changer);

        // the raise under way still reaches what the handler removed, and not what it added
        list.Raise();
        Assert.Equal(new[] { "a", "b", "a", "changer" }, calls);
        calls.Clear();
        // the second a went, the first stays
        list.Raise();
        Assert.Equal(new[] { "a", "b", "late" }, calls);

        // the same steps on a delegate give the same calls
        calls.Clear();
        Action? d = null;
        Action dchanger = null!;
        dchanger = () => { calls.Add("changer"); d -= dchanger; d -= a; d += late; };
        d += a; d += b; d += a; d += dchanger;
        d();
        d!();
        Assert.Equal(new[] { "a", "b", "a", "changer", "a", "b", "late" }, calls);
    }

    [Fact]
    public void A_handler_that_throws_ends_the_raise_and_the_list_is_whole_after_it()
    {
        var list = new Listeners<int>();
        int got = 0;
        list.Add(v => got += v);
        list.Add(_ => throw new InvalidOperationException("boom"));
        list.Add(v => got += 100 * v);
        Assert.Throws<InvalidOperationException>(() => list.Raise(1));
        Assert.Equal(1, got);
        Assert.Equal(3, list.Count);
    }

    /// <summary>Forty monsters listen to the player's death and go as they die: once warm, that costs the heap nothing.</summary>
    [Fact]
    public void Many_handlers_coming_and_going_on_an_actor_allocate_nothing()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        var actor = new SceneObject("player").AddComponent<Dummy>();
        int deaths = 0;
        var handlers = Enumerable.Range(0, 40).Select(_ => (Action)(() => deaths++)).ToArray();
        // one that leaves as it hears the death, as a unit's damage label leaves its health
        Action once = null!;
        once = () => actor.OnDead -= once;
        void Round()
        {
            foreach (var h in handlers) actor.OnDead += h;
            actor.OnDead += once;
            actor.Respawn();
            actor.Death();
            for (int i = handlers.Length - 1; i >= 0; i -= 2) actor.OnDead -= handlers[i];
            for (int i = 0; i < handlers.Length; i += 2) actor.OnDead -= handlers[i];
        }
        Round();
        Assert.Equal(40, deaths);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(440, deaths);
        Assert.Equal(0, allocated);
    }
}

/*
 * Checks that an AllocationLedger attached to a host charges heap bytes to the right source and
 * phase. Garbage, GarbageModule and Wasteful allocate arrays of known size in different phases,
 * while Tidy allocates nothing and must not appear. The second test drives Mark and Charge by
 * hand, without a host, to check nested charges.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine.Tests;

public class AllocationLedgerTests
{
    sealed class Garbage : Behaviour
    {
        /// <summary>
        /// Shared by all the allocating code here; storing each array in a static field keeps its
        /// allocation from being optimised away.
        /// </summary>
        public static object? Kept;
        protected override void Update() => Kept = new byte[1000];
        protected override void FixedUpdate() => Kept = new byte[500];
    }

    sealed class Tidy : Behaviour
    {
        public int Calls;
        protected override void Update() => Calls++;
    }

    sealed class GarbageModule : EngineModule
    {
        protected internal override void LateUpdate() => Garbage.Kept = new byte[2000];
    }

    static IEnumerator Wasteful()
    {
        while (true)
        {
            Garbage.Kept = new byte[300];
            yield return null;
        }
    }

    /// <summary>
    /// Adds up the rows matching both source and phase, and gives 0 when there are none.
    /// </summary>
    static long BytesOf(AllocationLedger ledger, Type source, string phase) =>
        ledger.Largest(100).Where(r => r.Source == source && r.Phase == phase).Sum(r => r.Bytes);

    [Fact]
    public void Each_hook_module_phase_and_routine_is_charged_what_it_allocated_and_nothing_else()
    {
        using var host = Trace.Host();
        var ledger = new AllocationLedger();
        var g = Make.With<Garbage>("g").c;
        var tidy = Make.With<Tidy>("t").c;
        host.GetModule<GarbageModule>();
        g.StartRoutine(Wasteful());
        host.RunFrames(3); // starts, first uses
        host.Allocations = ledger;
        host.RunFrames(10);
        host.Allocations = null;

        // The three frames run before the ledger was attached also called Update, so they are
        // taken off.
        Assert.Equal(10, tidy.Calls - 3);
        // a byte array's header and length come on top of its items
        Assert.InRange(BytesOf(ledger, typeof(Garbage), "Update"), 10 * 1000, 10 * 1100);
        Assert.InRange(BytesOf(ledger, typeof(GarbageModule), "LateUpdate"), 10 * 2000, 10 * 2100);
        Assert.InRange(ledger.Largest(100).Where(r => r.Phase == "routine").Sum(r => r.Bytes), 10 * 300, 10 * 400);
        // The number of fixed steps in ten frames is not pinned down here, so one 500-byte array
        // is enough.
        Assert.True(BytesOf(ledger, typeof(Garbage), "FixedUpdate") >= 500);
        Assert.DoesNotContain(ledger.Largest(100), r => r.Source == typeof(Tidy));
        Assert.Equal(ledger.Largest(100).Sum(r => r.Bytes), ledger.Total);
    }

    [Fact]
    public void A_nested_charge_is_not_counted_again_by_the_one_around_it()
    {
        var ledger = new AllocationLedger();
        long outer = ledger.Mark();
        Garbage.Kept = new byte[4000];
        long inner = ledger.Mark();
        Garbage.Kept = new byte[1000];
        // The inner charge must be made before the outer one: the outer span covers both arrays,
        // about 5000 bytes, yet is charged just its own 4000.
        ledger.Charge(typeof(Tidy), "inner", inner);
        ledger.Charge(typeof(Garbage), "outer", outer);

        long innerBytes = BytesOf(ledger, typeof(Tidy), "inner"), outerBytes = BytesOf(ledger, typeof(Garbage), "outer");
        Assert.InRange(innerBytes, 1000, 1100);
        Assert.InRange(outerBytes, 4000, 4100);
        Assert.Equal(innerBytes + outerBytes, ledger.Total);

        ledger.Clear();
        Assert.Empty(ledger.Largest(10));
        Assert.Equal(0, ledger.Total);
    }
}

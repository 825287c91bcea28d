/*
 * Checks SystemList, an ordered collection without duplicates that can be changed while it is
 * being walked. A pass walks the members present when it began, and changes show in passes started
 * later. Tests compare member order through Names, which itself walks the list and so counts as a
 * pass. The later tests guard costs that plain use would not reveal: removal time, allocation per
 * pass, and references that an emptied list might still hold.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests;

public class SystemListTests
{
    /// <summary>
    /// Equality is by reference, so two items with one name are still two different items.
    /// </summary>
    private sealed class Item
    {
        public readonly string Name;
        public Item(string name) { Name = name; }
        public override string ToString() => Name;
    }

    private static string Names(IEnumerable<Item> items) => string.Join(",", items.Select(i => i.Name));

    [Fact]
    public void Members_keep_the_order_they_joined_in_through_removals_and_rejoins()
    {
        var l = new SystemList<Item>();
        var items = Enumerable.Range(0, 6).Select(i => new Item("i" + i)).ToArray();
        foreach (var i in items) Assert.True(l.Add(i));
        Assert.False(l.Add(items[2]));          // already a member
        Assert.True(l.Remove(items[1]));
        Assert.False(l.Remove(items[1]));       // not a member any more
        Assert.True(l.Remove(items[4]));
        l.Add(items[1]);                        // joins again, at the end
        Assert.Equal("i0,i2,i3,i5,i1", Names(l));
        Assert.Equal(5, l.Count);
        // The index counts present members only: with i1 and i4 gone from their old places,
        // position 2 is i3.
        Assert.Equal(items[3], l[2]);
        Assert.True(l.Contains(items[5]));
        Assert.False(l.Contains(items[4]));
    }

    [Fact]
    public void Changes_made_during_a_pass_show_in_the_next_pass()
    {
        var l = new SystemList<Item>();
        var a = new Item("a"); var b = new Item("b"); var c = new Item("c"); var d = new Item("d");
        l.Add(a); l.Add(b); l.Add(c);
        var seen = new List<Item>();
        foreach (var x in l)
        {
            seen.Add(x);
            // Changes the list while a is current: b is removed yet still visited, and d is added
            // yet left for a later pass.
            if (x == a) { l.Remove(b); l.Add(d); }
        }
        // the pass walked the members it started with
        Assert.Equal("a,b,c", Names(seen));
        Assert.Equal(3, l.Count);
        Assert.False(l.Contains(b));
        Assert.Equal("a,c,d", Names(l));
    }

    [Fact]
    public void A_pass_inside_a_pass_sees_the_change_while_the_outer_one_keeps_its_snapshot()
    {
        var l = new SystemList<Item>();
        var a = new Item("a"); var b = new Item("b"); var c = new Item("c");
        l.Add(a); l.Add(b);
        var outer = new List<Item>();
        string inner = "";
        foreach (var x in l)
        {
            outer.Add(x);
            if (x == a)
            {
                l.Remove(a); l.Add(c);
                // Names starts a new pass here, so it sees b,c at once while the outer pass still
                // goes on from a to b.
                inner = Names(l);
            }
        }
        Assert.Equal("a,b", Names(outer));
        Assert.Equal("b,c", inner);
        Assert.Equal("b,c", Names(l));
    }

    [Fact]
    public void A_pass_that_throws_still_ends_and_later_passes_see_later_changes()
    {
        var l = new SystemList<Item>();
        var a = new Item("a"); var b = new Item("b");
        l.Add(a);
        // foreach disposes the enumerator even when its body throws, which is what ends the pass.
        Assert.Throws<InvalidOperationException>(() => { foreach (var _ in l) throw new InvalidOperationException(); });
        var held = l.GetEnumerator();   // a pass still open elsewhere
        l.Add(b);
        Assert.Equal("a,b", Names(l));
        Assert.True(held.MoveNext());
        Assert.Equal(a, held.Current);
        Assert.False(held.MoveNext());   // the open pass was not disturbed by the change
        held.Dispose();
    }

    [Fact]
    public void Join_and_leave_callbacks_run_once_per_change()
    {
        var joined = new List<string>();
        var left = new List<string>();
        var l = new SystemList<Item>(i => joined.Add(i.Name), i => left.Add(i.Name));
        var a = new Item("a"); var b = new Item("b");
        l.Add(a); l.Add(a); l.Add(b);
        // Only the first Remove of a calls back; Clear then reports b, the one member still
        // present.
        l.Remove(a); l.Remove(a);
        l.Clear();
        Assert.Equal(new[] { "a", "b" }, joined);
        Assert.Equal(new[] { "a", "b" }, left);
        Assert.Empty(l);
    }

    [Fact]
    public void Removing_from_the_front_of_a_long_list_takes_constant_time()
    {
        const int n = 50_000;
        var l = new SystemList<Item>();
        var items = Enumerable.Range(0, n).Select(i => new Item("i" + i)).ToArray();
        foreach (var i in items) l.Add(i);
        foreach (var _ in l) { }   // a snapshot exists, as in a running world
        var sw = Stopwatch.StartNew();
        // Shifting the tail on each removal would cost about n * n / 2 moves, 1.25 billion for
        // 50,000 items, which the time limit below is meant to catch.
        for (int i = 0; i < n - 3; i++) Assert.True(l.Remove(items[i]));
        sw.Stop();
        // a list that shifts its tail on each removal needs seconds for this
        Assert.True(sw.ElapsedMilliseconds < 250, $"{sw.ElapsedMilliseconds} ms");
        Assert.Equal($"i{n - 3},i{n - 2},i{n - 1}", Names(l));
        // compaction kept every remaining member findable
        Assert.True(l.Remove(items[n - 2]));
        Assert.Equal($"i{n - 3},i{n - 1}", Names(l));
    }

    [Fact]
    public void Steady_passes_allocate_nothing()
    {
        var l = new SystemList<Item>();
        for (int i = 0; i < 100; i++) l.Add(new Item("i" + i));
        int count = 0;
        // The first pass may build the snapshot, so it runs before the byte count is taken. It
        // counts 100, and the 50 measured passes add 5000, giving the 5100 checked below.
        foreach (var _ in l) count++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 50; k++) foreach (var _ in l) count++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5100, count);
    }

    /// <summary>Adds a member, walks the list once (the snapshot now holds it), removes it and hands back a weak
    /// reference to it: nothing of the list may keep it alive.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WalkedThenRemoved(SystemList<Item> l, bool viaClear)
    {
        // This local must not outlive the method; inlined into the caller, it could be kept alive
        // there and make the check fail for the wrong reason.
        var item = new Item("gone");
        l.Add(item);
        foreach (var _ in l) { }
        if (viaClear) l.Clear(); else l.Remove(item);
        return new WeakReference(item);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_emptied_after_a_pass_keeps_nothing_of_its_last_member_alive(bool viaClear)
    {
        var l = new SystemList<Item>();
        var weak = WalkedThenRemoved(l, viaClear);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Checked before the list is walked again, because a new pass could replace the old
        // snapshot and hide a reference it held.
        Assert.False(weak.IsAlive, "the emptied list still holds its last member");
        Assert.Empty(l);
        Assert.Empty(l.ToArray());
        // and it works as before
        var again = new Item("again");
        l.Add(again);
        Assert.Equal("again", Names(l));
    }
}

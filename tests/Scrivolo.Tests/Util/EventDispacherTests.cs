/*
 * Checks how EventDispacher and its one- and two-argument generic forms add, remove and run
 * handlers kept as delegate chains under a name. A typical test takes a name from Fresh, adds
 * handlers that write to a local list or counter, dispatches, and compares what was heard with the
 * expected order. Some also read eventTable directly to see whether an entry is there. The later
 * tests change the table in the middle of a dispatch, throw from a handler, and share one name
 * among several threads.
 */
using Scrivolo.Util;

namespace Scrivolo.Tests.Util;

/// <summary>The process-wide event tables. Each test uses names of its own, since the tables are static.</summary>
public sealed class EventDispacherTests
{
    /// <summary>
    /// A new GUID makes every call return another name, so a test has to keep the result in a local
    /// to reach the same entry again.
    /// </summary>
    static string Fresh() => "test-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void Handlers_run_in_order_a_handler_added_twice_runs_twice_and_one_remove_leaves_it_once()
    {
        string name = Fresh();
        var heard = new List<string>();
        Callback a = () => heard.Add("a"), b = () => heard.Add("b");
        EventDispacher.AddListener(name, a);
        EventDispacher.AddListener(name, b);
        EventDispacher.AddListener(name, a);
        EventDispacher.Dispatch(name);
        Assert.Equal(["a", "b", "a"], heard);

        heard.Clear();
        EventDispacher.RemoveListener(name, a); // the last occurrence goes
        EventDispacher.Dispatch(name);
        // Taking out the first "a" instead would leave b, a, so the order shows which occurrence
        // went.
        Assert.Equal(["a", "b"], heard);
    }

    [Fact]
    public void Removing_the_only_handler_removes_the_entry_and_strays_change_nothing()
    {
        string name = Fresh();
        int runs = 0;
        Callback h = () => runs++;
        EventDispacher.RemoveListener(name, h);       // no entry
        EventDispacher.Dispatch(Fresh());             // never added
        EventDispacher.AddListener(name, h);
        // This lambda is a different delegate from h, so nothing matches and h stays; the 100
        // would show in runs if it were ever called.
        EventDispacher.RemoveListener(name, () => runs += 100); // never added under it
        EventDispacher.RemoveListener(name, h);
        Assert.False(EventDispacher.eventTable.ContainsKey(name));
        EventDispacher.Dispatch(name);
        Assert.Equal(0, runs);

        EventDispacher.AddListener(name, null);       // an empty handler makes an empty entry
        // The key is present with a null chain, so Dispatch has to cope with a null value as well
        // as with a missing key.
        Assert.True(EventDispacher.eventTable.ContainsKey(name));
        EventDispacher.Dispatch(name);
    }

    [Fact]
    public void Forms_and_argument_types_keep_separate_tables()
    {
        string name = Fresh();
        var heard = new List<string>();
        EventDispacher<int>.AddListener(name, v => heard.Add($"int {v}"));
        EventDispacher<string>.AddListener(name, v => heard.Add($"string {v}"));
        EventDispacher<int, string>.AddListener(name, (x, y) => heard.Add($"pair {x} {y}"));
        EventDispacher.AddListener(name, () => heard.Add("none"));
        EventDispacher<int>.Dispatch(name, 7);
        EventDispacher<string>.Dispatch(name, "seven");
        EventDispacher<int, string>.Dispatch(name, 7, "seven");
        // Swapping the type arguments gives another closed generic type with static fields of its
        // own, so this finds no handler and adds nothing to heard.
        EventDispacher<string, int>.Dispatch(name, "seven", 7);
        EventDispacher.Dispatch(name);
        Assert.Equal(["int 7", "string seven", "pair 7 seven", "none"], heard);
        Assert.Equal("On_Hint_Changed", EventName.On_Hint_Changed);
    }

    [Fact]
    public void Handlers_of_a_wider_argument_type_join_either_form_in_any_order_and_leave_again()
    {
        string name = Fresh();
        var heard = new List<string>();
        Callback<object> any = v => heard.Add($"any {v}");
        // Combine returns a plain Delegate, hence the cast; the result is one handler whose
        // invocation list holds two calls.
        Callback<object> twice = (Callback<object>)Delegate.Combine(any, (Callback<object>)(v => heard.Add($"also {v}")))!;
        Callback<string> exact = v => heard.Add($"exact {v}");
        EventDispacher<string>.AddListener(name, exact);
        EventDispacher<string>.AddListener(name, any);
        EventDispacher<string>.AddListener(name, exact);
        // The chain now mixes Callback<string> and Callback<object>. Delegate.Combine throws on
        // differing delegate types, so joining them takes more than a bare Combine.
        EventDispacher<string>.AddListener(name, twice);
        EventDispacher<string>.Dispatch(name, "x");
        Assert.Equal(["exact x", "any x", "exact x", "any x", "also x"], heard);

        heard.Clear();
        // From exact, any, exact, any, also this takes the trailing any, also; the next call takes
        // the remaining any, leaving exact twice.
        EventDispacher<string>.RemoveListener(name, twice);
        EventDispacher<string>.RemoveListener(name, any);
        EventDispacher<string>.Dispatch(name, "y");
        Assert.Equal(["exact y", "exact y"], heard);

        // The same for two arguments, the wider handler first.
        heard.Clear();
        Callback<object, object> pair = (a, b) => heard.Add($"pair {a} {b}");
        EventDispacher<string, string>.AddListener(name, pair);
        EventDispacher<string, string>.AddListener(name, (a, b) => heard.Add($"exact {a} {b}"));
        EventDispacher<string, string>.Dispatch(name, "p", "q");
        EventDispacher<string, string>.RemoveListener(name, pair);
        EventDispacher<string, string>.Dispatch(name, "r", "s");
        Assert.Equal(["pair p q", "exact p q", "exact r s"], heard);
    }

    [Fact]
    public void A_dispatch_runs_the_chain_it_took_while_handlers_add_remove_and_dispatch()
    {
        string name = Fresh(), inner = Fresh();
        var heard = new List<string>();
        Callback late = () => heard.Add("late");
        Callback second = () => heard.Add("second");
        Callback first = () =>
        {
            heard.Add("first");
            // Delegates are immutable, so these two changes make a new chain in the table while
            // the running dispatch goes on with its old one: second is still heard and late is
            // not.
            EventDispacher.AddListener(name, late);
            EventDispacher.RemoveListener(name, second);
            EventDispacher.Dispatch(inner);
        };
        EventDispacher.AddListener(inner, () => heard.Add("inner"));
        EventDispacher.AddListener(name, first);
        EventDispacher.AddListener(name, second);
        EventDispacher.Dispatch(name);
        Assert.Equal(["first", "inner", "second"], heard);

        heard.Clear();
        // The table now holds first and late. Were first left in, the next dispatch would add late
        // once more and dispatch inner again.
        EventDispacher.RemoveListener(name, first);
        EventDispacher.Dispatch(name);
        Assert.Equal(["late"], heard);
    }

    [Fact]
    public void A_failing_handler_stops_the_dispatch_reaches_the_caller_and_leaves_the_table()
    {
        string name = Fresh();
        var heard = new List<int>();
        EventDispacher<int>.AddListener(name, v => heard.Add(v));
        // An exception ends a multicast call at once, so the third handler never runs and -3 is
        // missing from heard.
        EventDispacher<int>.AddListener(name, _ => throw new InvalidOperationException("boom"));
        EventDispacher<int>.AddListener(name, v => heard.Add(-v));
        Assert.Throws<InvalidOperationException>(() => EventDispacher<int>.Dispatch(name, 3));
        Assert.Equal([3], heard);
        Assert.Throws<InvalidOperationException>(() => EventDispacher<int>.Dispatch(name, 4));
        Assert.Equal([3, 4], heard);
    }

    [Fact]
    public async Task Many_threads_adding_removing_and_dispatching_lose_no_handler()
    {
        string name = Fresh();
        const int threads = 8, rounds = 2000;
        int calls = 0;
        // Handlers run on the dispatching worker's thread, so a plain increment could lose counts.
        // The total is 8 * 2000 = 16000 only if keep is in the chain at every dispatch.
        Callback<int> keep = _ => Interlocked.Increment(ref calls);
        EventDispacher<int>.AddListener(name, keep);
        var workers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            // Does nothing, so its comings and goings change the table without touching calls.
            Callback<int> mine = _ => { };
            for (int i = 0; i < rounds; i++)
            {
                EventDispacher<int>.AddListener(name, mine);
                EventDispacher<int>.Dispatch(name, i);
                EventDispacher<int>.RemoveListener(name, mine);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        Assert.Equal(threads * rounds, calls);
        // Only the one kept handler is left.
        Assert.Single(EventDispacher<int>.eventTable[name]!.GetInvocationList());
        // With the last handler gone the key has to go too, even after all the contention.
        EventDispacher<int>.RemoveListener(name, keep);
        Assert.False(EventDispacher<int>.eventTable.ContainsKey(name));
    }
}

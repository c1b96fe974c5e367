/*
 * Pins down how GameEvent and GameEvent<int> call their listeners: in order of adding, with
 * duplicates kept. Each test adds lambdas that write to a list or a sum, invokes the event, and
 * compares the exact result. The harder cases change the listener list, or invoke again, from
 * inside a running listener.
 */
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Content;

public class GameEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_can_be_removed()
    {
        var e = new GameEvent();
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        e.Invoke();
        Assert.Equal(["a", "b", "a"], heard);

        heard.Clear();
        e.RemoveListener(a);          // one copy goes, the other stays
        e.Invoke();
        Assert.Equal(["a", "b"], heard);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["a", "b"], heard);
    }

    [Fact]
    public void Changes_during_an_invoke_take_effect_next_time()
    {
        var e = new GameEvent();
        var heard = new List<string>();
        Action? self = null;
        // The first Invoke still reaches "after" although self removes itself. The second hears
        // "after", then "late", which was added at the end.
        self = () => { heard.Add("once"); e.RemoveListener(self!); e.AddListener(() => heard.Add("late")); };
        e.AddListener(self);
        e.AddListener(() => heard.Add("after"));

        e.Invoke();
        Assert.Equal(["once", "after"], heard);
        e.Invoke();
        Assert.Equal(["once", "after", "after", "late"], heard);
    }

    [Fact]
    public void Calling_again_allocates_nothing_and_a_nested_call_keeps_the_outer_list()
    {
        var e = new GameEvent();
        var heard = new List<string>();
        // Room for 64 entries means the list never grows while allocations are measured; only 22
        // are added.
        heard.Capacity = 64;
        e.AddListener(() => heard.Add("dust"));
        e.AddListener(() => heard.Add("sound"));
        // One call before measuring, so any first-time set-up cost is left out. With the ten
        // measured calls that makes 11 calls of two listeners, 22 entries.
        e.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(22, heard.Count);

        // The first listener adds one and calls again from inside: the inner call hears it, the outer goes on as it began.
        heard.Clear();
        var n = new GameEvent();
        bool added = false;
        n.AddListener(() =>
        {
            heard.Add("first");
            // Stops the recursion: the inner call also reaches this listener, which then only
            // logs.
            if (added) return;
            added = true;
            n.AddListener(() => heard.Add("new"));
            n.Invoke();
        });
        n.AddListener(() => heard.Add("second"));
        n.Invoke();
        // Outer "first", then the inner call's "first", "second", "new", then the outer call's own
        // "second".
        Assert.Equal(["first", "first", "second", "new", "second"], heard);
    }

    [Fact]
    public void Value_event_hands_its_value_to_every_listener()
    {
        var e = new GameEvent<int>();
        int sum = 0;
        Action<int> add = v => sum += v;
        e.AddListener(add);
        e.AddListener(v => sum += v * 10);
        e.Invoke(2);
        // 2 from the first listener and 2 * 10 from the second; after the removal only 1 * 10 is
        // added, giving 32.
        Assert.Equal(22, sum);
        e.RemoveListener(add);
        e.Invoke(1);
        Assert.Equal(32, sum);
    }
}

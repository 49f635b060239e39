using Utils;

namespace Morrowfen.Game.Tests.Utils;

/// <summary>The unit events' handler list behaves as a delegate's invocation list would, without its garbage.</summary>
public sealed class HandlerListTests
{
    [Fact]
    public void Raising_runs_the_handlers_of_that_moment_in_order_and_leaving_takes_the_later_of_two_equal_ones()
    {
        var list = new HandlerList<int>();
        var calls = new List<string>();
        Action<int> a = v => calls.Add($"a{v}");
        Action<int> late = v => calls.Add($"late{v}");
        Action<int> b = null!;
        // b leaves and adds another handler while the list is raised: this raise still runs b and a, not the new one.
        b = v =>
        {
            calls.Add($"b{v}");
            list.Remove(b);
            list.Add(late);
        };
        list.Add(a);
        list.Add(b);
        list.Add(a);
        list.Add(null);
        list.Invoke(1);
        Assert.Equal(["a1", "b1", "a1"], calls);
        calls.Clear();
        list.Remove(a); // the later a goes: the first stays in front of late
        list.Invoke(2);
        Assert.Equal(["a2", "late2"], calls);
        Assert.Equal(2, list.Count);

    }

    [Fact]
    public void Coming_and_going_and_raising_make_no_garbage_once_grown()
    {
        var list = new HandlerList<int>();
        var sum = new int[1];
        Action<int> add = v => sum[0] += v;
        Action<int> twice = v => sum[0] += 2 * v;
        list.Add(add);
        list.Add(twice);
        list.Add(add);
        list.Remove(add);
        list.Invoke(1); // the lent array's first use
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.Add(add);
            list.Invoke(1);
            list.Remove(add);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3 + 100 * 4, sum[0]);
    }
}

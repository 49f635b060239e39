/*
 * Checks that the shared worker pool splits an index range without dropping or repeating an index,
 * serves two callers at once and survives a throwing callback. Callbacks may run on several
 * threads, so they change shared counters through Interlocked. The totals are read right after For
 * returns, so the tests also rely on For blocking until its work is done.
 */
namespace Morrowfen.Engine.Tests.Navigation;

public sealed class NavWorkersTests
{
    [Theory]
    [InlineData(0, 8, 64)]
    [InlineData(1, 8, 64)]
    [InlineData(64, 8, 64)]
    [InlineData(65, 8, 64)]
    [InlineData(1000, 8, 64)]
    [InlineData(1000, 1, 64)]
    [InlineData(37, 8, 1)]
    [InlineData(999, 3, 4)]
    public void Every_index_is_handed_out_exactly_once(int count, int workers, int chunk)
    {
        var seen = new int[count];
        for (var round = 0; round < 20; round++)
        {
            // Without this reset the counts would add up over the rounds and the check for exactly
            // 1 would fail in round two.
            Array.Clear(seen);
            NavWorkers.Shared.For(count, workers, (from, to) =>
            {
                // One call over everything when nobody helps; otherwise chunks.
                Assert.True(from < to && (workers == 1 || to - from <= chunk), $"chunk {from}..{to}");
                for (var i = from; i < to; i++) Interlocked.Increment(ref seen[i]);
            }, chunk);
            Assert.All(seen, c => Assert.Equal(1, c));
        }
    }

    [Fact]
    public async Task Callers_on_two_threads_at_once_each_get_their_whole_range()
    {
        int[] Count()
        {
            var seen = new int[3000];
            for (var round = 0; round < 50; round++)
                NavWorkers.Shared.For(seen.Length, 8, (from, to) =>
                {
                    for (var i = from; i < to; i++) Interlocked.Increment(ref seen[i]);
                });
            return seen;
        }
        var other = Task.Run(Count);
        var mine = Count();
        Assert.All(mine, c => Assert.Equal(50, c));
        Assert.All(await other, c => Assert.Equal(50, c));
    }

    [Fact]
    public void A_failing_chunk_surfaces_after_every_worker_has_left_and_the_pool_still_works()
    {
        var inside = 0;
        // The throw needs a chunk that starts at index 320, so it depends on the default chunk
        // size. The decrement comes before the throw, so a nonzero count afterwards means a
        // callback was still running when For gave up.
        Assert.ThrowsAny<Exception>(() => NavWorkers.Shared.For(4096, 8, (from, _) =>
        {
            Interlocked.Increment(ref inside);
            Thread.Sleep(1);
            Interlocked.Decrement(ref inside);
            if (from == 64 * 5) throw new InvalidOperationException("broken chunk");
        }));
        Assert.Equal(0, Volatile.Read(ref inside));
        var total = 0;
        NavWorkers.Shared.For(1000, 8, (from, to) => Interlocked.Add(ref total, to - from));
        Assert.Equal(1000, total);
    }
}

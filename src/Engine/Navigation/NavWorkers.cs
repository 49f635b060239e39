namespace Morrowfen.Engine;

/// <summary>
/// A few background threads that split a range of agent indices between them and the calling thread. A job's
/// body must write only the outputs of the indices it is handed, and read nothing another index writes: then the
/// result does not depend on how many workers there are or how the range was split. Running a job allocates
/// nothing (the body is a cached delegate, the threads wait on reusable signals).
/// </summary>
internal sealed class NavWorkers
{
    /// <summary>Agent indices handed out at once: enough that taking a chunk costs nothing next to working it.</summary>
    public const int AgentChunk = 64;

    private static NavWorkers? _shared;
    private static readonly object SharedLock = new();

    private readonly object _busy = new();
    private readonly SemaphoreSlim _start = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private Action<int, int>? _body;
    private int _count;
    private int _chunk;
    private int _next;
    private int _running;
    private Exception? _failure;

    private NavWorkers(int threads)
    {
        Threads = threads;
        for (var i = 0; i < threads; i++)
            new Thread(Work) { IsBackground = true, Name = $"Navigation worker {i + 1}" }.Start();
    }

    /// <summary>Background threads the shared pool starts, on first use: one core is the caller's.</summary>
    public static int MaxThreads { get; } = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

    /// <summary>The background threads besides the caller.</summary>
    public int Threads { get; }

    /// <summary>One pool for the process: loops step one at a time on the main thread, and tests make many loops.</summary>
    public static NavWorkers Shared
    {
        get
        {
            if (_shared is not null) return _shared;
            lock (SharedLock)
                return _shared ??= new NavWorkers(MaxThreads);
        }
    }

    /// <summary>
    /// Calls <paramref name="body"/>(from, to) over [0, count) in chunks of <paramref name="chunk"/>, with at most <paramref name="workers"/>
    /// threads in all (the caller included), and returns once every chunk is done; with no helper to take a chunk,
    /// one call over the whole range.
    /// </summary>
    public void For(int count, int workers, Action<int, int> body, int chunk = AgentChunk)
    {
        var helpers = Math.Min(Math.Min(workers - 1, Threads), (count - 1) / chunk);
        // Loops on other threads (tests run side by side) may step at once: the pool serves one job at a time, and
        // a caller that finds it busy works alone, which gives the same result.
        if (helpers <= 0 || !Monitor.TryEnter(_busy))
        {
            if (count > 0) body(0, count);
            return;
        }
        try
        {
            Run(body, count, chunk, helpers);
        }
        finally
        {
            Monitor.Exit(_busy);
        }
    }

    private void Run(Action<int, int> body, int count, int chunk, int helpers)
    {
        _body = body;
        _count = count;
        _chunk = chunk;
        _next = 0;
        _failure = null;
        _running = helpers;
        _done.Reset();
        _start.Release(helpers);
        try
        {
            Drain(body, count, chunk);
        }
        finally
        {
            // Never leave with helpers still inside the body, not even when the caller's own chunk threw.
            _done.Wait();
            _body = null;
        }
        if (_failure is { } f) throw new AggregateException("A navigation worker failed.", f);
    }

    private void Drain(Action<int, int> body, int count, int chunk)
    {
        while (true)
        {
            var from = Interlocked.Add(ref _next, chunk) - chunk;
            if (from >= count) return;
            body(from, Math.Min(count, from + chunk));
        }
    }

    private void Work()
    {
        while (true)
        {
            _start.Wait();
            try
            {
                Drain(_body!, _count, _chunk);
            }
            catch (Exception e)
            {
                _failure ??= e;
                Interlocked.Exchange(ref _next, int.MaxValue / 2);
            }
            if (Interlocked.Decrement(ref _running) == 0) _done.Set();
        }
    }
}

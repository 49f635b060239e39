using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Morrowfen.Engine;

/// <summary>
/// The builder of an <c>async ValueTask</c> method whose state machine boxes are kept in a pool of this thread
/// and used again: mark a routine started for every blow of a fight with
/// <c>[AsyncMethodBuilder(typeof(PooledValueTaskMethodBuilder))]</c> and a crowd's fighting makes no garbage. The
/// runtime's own pooling builder keeps about one box per core, far too few for hundreds of routines waiting at once.
/// A method that finishes before its first wait uses no box. As for every <see cref="ValueTask"/>, the result is
/// awaited (or observed) once.
/// </summary>
public struct PooledValueTaskMethodBuilder
{
    // The valued builder with nothing for its value: one piece of code for both.
    private PooledValueTaskMethodBuilder<VoidResult> _inner;

    public static PooledValueTaskMethodBuilder Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => _inner.Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => _inner.SetResult(default);

    public void SetException(Exception exception) => _inner.SetException(exception);

    public ValueTask Task => _inner.WithoutValue;

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine => _inner.AwaitOnCompleted(ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine => _inner.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);
}

/// <summary>The builder of an <c>async ValueTask&lt;T&gt;</c> method with pooled boxes; see <see cref="PooledValueTaskMethodBuilder"/>.</summary>
public struct PooledValueTaskMethodBuilder<T>
{
    private PooledValueTaskBox<T>? _box;
    private Exception? _error;
    private T _result;

    public static PooledValueTaskMethodBuilder<T> Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult(T result)
    {
        if (_box is null) _result = result;
        else _box.SetResult(result);
    }

    public void SetException(Exception exception)
    {
        if (_box is null) _error = exception;
        else _box.SetException(exception);
    }

    public ValueTask<T> Task =>
        _box is not null ? new ValueTask<T>(_box, _box.Version) : _error is not null ? ValueTask.FromException<T>(_error) : new ValueTask<T>(_result);

    internal ValueTask WithoutValue =>
        _box is not null ? new ValueTask(_box, _box.Version) : _error is not null ? ValueTask.FromException(_error) : default;

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(PooledValueTaskBox<T>.For(ref _box, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(PooledValueTaskBox<T>.For(ref _box, ref stateMachine));
}

internal readonly struct VoidResult;

/// <summary>The result side of a pooled box: what the awaiting code reads, once.</summary>
internal abstract class PooledValueTaskBox<T> : IValueTaskSource<T>, IValueTaskSource
{
    private ManualResetValueTaskSourceCore<T> _core;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private MainThreadContext? _context;

    public short Version => _core.Version;

    /// <summary>The box of a method's first wait: taken from the pool and given its state machine.</summary>
    public static Action For<TStateMachine>(ref PooledValueTaskBox<T>? box, ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (box is null)
        {
            var b = PooledValueTaskBox<T, TStateMachine>.Rent();
            // Set before the copy: the boxed machine's builder must know its box for the waits that follow.
            box = b;
            b.StateMachine = stateMachine;
        }
        return box.MoveNextAction;
    }

    public abstract Action MoveNextAction { get; }

    public void SetResult(T result) => _core.SetResult(result);

    public void SetException(Exception error) => _core.SetException(error);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        // On the loop's own context the awaiter resumes as it would after a task: at once when the routine ends on
        // that context, else queued to the loop (as posting would, without the wrapper object posting makes).
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 && SynchronizationContext.Current is MainThreadContext context)
        {
            _continuation = continuation;
            _continuationState = state;
            _context = context;
            _core.OnCompleted(s_resume, this, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
            return;
        }
        _core.OnCompleted(continuation, state, token, flags);
    }

    private static readonly Action<object?> s_resume = static o =>
    {
        var box = (PooledValueTaskBox<T>)o!;
        var continuation = box._continuation!;
        var state = box._continuationState;
        var context = box._context!;
        box._continuation = null;
        box._continuationState = null;
        box._context = null;
        if (ReferenceEquals(SynchronizationContext.Current, context)) continuation(state);
        else context.Scheduler.Enqueue(continuation, state, ResumeTiming.Update);
    };

    public T GetResult(short token)
    {
        try { return _core.GetResult(token); }
        finally
        {
            _core.Reset();
            Return();
        }
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    protected abstract void Return();
}

internal sealed class PooledValueTaskBox<T, TStateMachine> : PooledValueTaskBox<T> where TStateMachine : IAsyncStateMachine
{
    /// <summary>Boxes kept for reuse; a burst beyond this is left to the collector.</summary>
    private const int MaxPooled = 4096;

    [ThreadStatic] private static Stack<PooledValueTaskBox<T, TStateMachine>>? t_pool;

    public TStateMachine StateMachine = default!;
    private readonly Action _moveNext;

    private PooledValueTaskBox() => _moveNext = () => StateMachine.MoveNext();

    public override Action MoveNextAction => _moveNext;

    public static PooledValueTaskBox<T, TStateMachine> Rent() =>
        t_pool is { Count: > 0 } pool ? pool.Pop() : new PooledValueTaskBox<T, TStateMachine>();

    protected override void Return()
    {
        StateMachine = default!;
        var pool = t_pool ??= new Stack<PooledValueTaskBox<T, TStateMachine>>();
        if (pool.Count < MaxPooled) pool.Push(this);
    }
}

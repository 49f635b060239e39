using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>
/// An awaitable frame wait (yield, delay, wait-until). Await it once. It resumes its awaiter in the frame
/// loop's update phase (or fixed step), never inside the code that completed it. Cancellation raises
/// <see cref="OperationCanceledException"/>; <see cref="SuppressCancellationThrow"/> turns it into a bool.
/// Converts to <see cref="ValueTask"/> for composition with other awaitables.
/// </summary>
public readonly struct FrameWait
{
    private readonly FramePromise? _promise;
    private readonly short _version;
    private readonly CancellationToken _canceledWith;
    private readonly bool _canceled;

    internal FrameWait(FramePromise promise)
    {
        _promise = promise;
        _version = promise.Version;
        _canceledWith = default;
        _canceled = false;
    }

    private FrameWait(CancellationToken canceledWith)
    {
        _promise = null;
        _version = 0;
        _canceledWith = canceledWith;
        _canceled = true;
    }

    /// <summary>A wait that is already over.</summary>
    public static FrameWait Completed => default;

    internal static FrameWait Canceled(CancellationToken token) => new(token);

    public bool IsCompleted => _promise is null || _promise.IsCompletedFor(_version);

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Awaits without throwing on cancellation: the result is true when the wait was cancelled.</summary>
    public SuppressedFrameWait SuppressCancellationThrow() => new(this);

    public ValueTask AsValueTask()
    {
        if (_promise is not null) return new ValueTask(_promise, _version);
        return _canceled ? ValueTask.FromCanceled(_canceledWith) : default;
    }

    public Task AsTask() => AsValueTask().AsTask();

    public static implicit operator ValueTask(FrameWait wait) => wait.AsValueTask();

    internal void OnCompleted(Action continuation)
    {
        if (_promise is null) FrameScheduler.Current.Enqueue(continuation, null, ResumeTiming.Update);
        else _promise.SetContinuation(_version, continuation, null);
    }

    internal bool TakeResult(bool throwOnCancel)
    {
        if (_promise is not null) return _promise.TakeResult(_version, throwOnCancel);
        if (_canceled && throwOnCancel) throw new OperationCanceledException(_canceledWith);
        return _canceled;
    }

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameWait _wait;
        internal Awaiter(FrameWait wait) => _wait = wait;
        public bool IsCompleted => _wait.IsCompleted;
        public void GetResult() => _wait.TakeResult(throwOnCancel: true);
        public void OnCompleted(Action continuation) => _wait.OnCompleted(continuation);
        public void UnsafeOnCompleted(Action continuation) => _wait.OnCompleted(continuation);
    }
}

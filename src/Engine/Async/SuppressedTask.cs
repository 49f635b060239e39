/*
 * Wraps a ValueTask so that awaiting it gives a bool: the nested awaiter forwards completion and
 * continuations to the task's own awaiter, and only its GetResult differs, turning cancellation
 * into a value.
 */
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>A task awaited for a bool: true when it was cancelled.</summary>
public readonly struct SuppressedTask
{
    private readonly ValueTask _task;
    internal SuppressedTask(ValueTask task) => _task = task;

    public Awaiter GetAwaiter() => new(_task.GetAwaiter());

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly ValueTaskAwaiter _inner;
        internal Awaiter(ValueTaskAwaiter inner) => _inner = inner;
        public bool IsCompleted => _inner.IsCompleted;

        public bool GetResult()
        {
            try
            {
                _inner.GetResult();
                return false;
            }
            catch (OperationCanceledException)
            {
                // True for an OperationCanceledException with whatever token it carries; other
                // exceptions pass through to the awaiting code.
                return true;
            }
        }

        public void OnCompleted(Action continuation) => _inner.OnCompleted(continuation);
        public void UnsafeOnCompleted(Action continuation) => _inner.UnsafeOnCompleted(continuation);
    }
}

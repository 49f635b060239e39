using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>A frame wait awaited for a bool: true when it was cancelled, instead of an exception.</summary>
public readonly struct SuppressedFrameWait
{
    private readonly FrameWait _wait;
    internal SuppressedFrameWait(FrameWait wait) => _wait = wait;

    public Awaiter GetAwaiter() => new(_wait);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameWait _wait;
        internal Awaiter(FrameWait wait) => _wait = wait;
        public bool IsCompleted => _wait.IsCompleted;
        public bool GetResult() => _wait.TakeResult(throwOnCancel: false);
        public void OnCompleted(Action continuation) => _wait.OnCompleted(continuation);
        public void UnsafeOnCompleted(Action continuation) => _wait.OnCompleted(continuation);
    }
}

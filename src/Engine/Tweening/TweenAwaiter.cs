/*
 * Lets await hand its continuation to the tween, which schedules it through the runner when
 * killed.
 */
using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

public readonly struct TweenAwaiter : ICriticalNotifyCompletion
{
    private readonly Tween _tween;
    internal TweenAwaiter(Tween tween) => _tween = tween;
    public bool IsCompleted => !_tween.IsActive;
    /// <summary>
    /// Returns nothing, so completion and an early kill look alike.
    /// </summary>
    public void GetResult() { }
    public void OnCompleted(Action continuation) => _tween.AddContinuation(continuation);
    public void UnsafeOnCompleted(Action continuation) => _tween.AddContinuation(continuation);
}

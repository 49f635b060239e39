using R3;

namespace Morrowfen.Engine;

/// <summary>Awaiting R3 reactive values from game routines.</summary>
public static class ReactiveValues
{
    /// <summary>
    /// Completes at once when the current value satisfies <paramref name="condition"/>, otherwise with the first
    /// later value that does; the waiting routine resumes in the update phase. A value that is disposed (its
    /// stream ends) before that cancels the wait.
    /// </summary>
    public static FrameWait WaitUntil<T>(this ReadOnlyReactiveProperty<T> property, Func<T, bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellation.IsCancellationRequested) return FrameWait.Canceled(cancellation);
        if (condition(property.CurrentValue)) return FrameWait.Completed;
        if (property is ReactiveProperty<T> { IsDisposed: true }) return FrameWait.Canceled(CancellationToken.None);

        var promise = FrameScheduler.Current.RentManual(cancellation);
        var version = promise.Version;
        var subscription = property.Subscribe(
            (promise, version, condition),
            static (value, s) =>
            {
                if (s.promise.Version != s.version || s.promise.Status != PromiseStatus.Pending) return;
                bool matched;
                try { matched = s.condition(value); }
                catch (Exception e)
                {
                    s.promise.Complete(PromiseStatus.Faulted, e);
                    return;
                }
                if (matched) s.promise.Complete(PromiseStatus.Succeeded);
            },
            static (_, s) =>
            {
                if (s.promise.Version == s.version) s.promise.Complete(PromiseStatus.Canceled);
            });
        if (promise.Status == PromiseStatus.Pending) promise.Attachment = subscription;
        else subscription.Dispose();
        return new FrameWait(promise);
    }

    /// <summary>Waits until the value equals <paramref name="value"/> (by the default equality of T).</summary>
    public static FrameWait WaitUntilValue<T>(this ReadOnlyReactiveProperty<T> property, T value, CancellationToken cancellation = default)
        => property.WaitUntil(v => EqualityComparer<T>.Default.Equals(v, value), cancellation);
}

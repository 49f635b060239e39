using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>
/// Frame-loop waits for game routines (ordinary async methods on the main thread). Every wait resumes its
/// routine in the update phase, after the tick services (fixed-step waits in the fixed step), never inline.
/// </summary>
public static class Async
{
    /// <summary>Resumes in the next update phase (this frame's if its update phase has not begun yet).</summary>
    public static FrameWait Yield(CancellationToken cancellation = default) => FrameScheduler.Current.Yield(cancellation);

    /// <summary>Resumes in the next fixed step, after the fixed tick services.</summary>
    public static FrameWait NextFixedStep(CancellationToken cancellation = default) => FrameScheduler.Current.NextFixedStep(cancellation);

    /// <summary>Resumes at the first update phase at which <paramref name="seconds"/> have passed on the clock.</summary>
    public static FrameWait Delay(float seconds, TimeKind kind = TimeKind.Scaled, CancellationToken cancellation = default)
        => FrameScheduler.Current.Delay(seconds, kind, cancellation);

    public static FrameWait Delay(float seconds, CancellationToken cancellation) => Delay(seconds, TimeKind.Scaled, cancellation);

    public static FrameWait Delay(TimeSpan time, TimeKind kind = TimeKind.Scaled, CancellationToken cancellation = default)
        => FrameScheduler.Current.Delay(time.TotalSeconds, kind, cancellation);

    /// <summary>Completes at once when the condition already holds; otherwise tests it once per update phase.</summary>
    public static FrameWait WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
        => FrameScheduler.Current.WaitUntil(condition, resumeWhenFalse: false, cancellation);

    /// <summary>Completes once the condition no longer holds (tested like <see cref="WaitUntil"/>).</summary>
    public static FrameWait WaitWhile(Func<bool> condition, CancellationToken cancellation = default)
        => FrameScheduler.Current.WaitUntil(condition, resumeWhenFalse: true, cancellation);

    // ---- cancellation as a value ----

    /// <summary>Awaits the task; the result is true when it was cancelled (other failures still throw).</summary>
    public static SuppressedTask SuppressCancellationThrow(this ValueTask task) => new(task);

    public static SuppressedTask SuppressCancellationThrow(this Task task) => new(new ValueTask(task));

    // ---- fire and forget ----

    /// <summary>Lets the routine run on; a failure other than cancellation is reported by the loop's error policy (logged).</summary>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            Observe(task.GetAwaiter());
            return;
        }
        // A watcher from the loop's pool: a crowd starts fire-and-forget routines all the time, and a closure each is garbage.
        if (GameLoop.HasCurrent && FrameScheduler.Current.IsMainThread)
        {
            FrameScheduler.Current.RentWatcher().Watch(task.GetAwaiter());
            return;
        }
        WatchWithClosure(task.GetAwaiter());
    }

    // The closures live in methods of their own: a lambda's captured locals are boxed where their scope starts,
    // which in the caller would make garbage on every call, finished routines too.
    private static void WatchWithClosure(ValueTaskAwaiter awaiter) => awaiter.UnsafeOnCompleted(() => Observe(awaiter));

    private static void WatchWithClosure<T>(ValueTaskAwaiter<T> awaiter) => awaiter.UnsafeOnCompleted(() => Observe(awaiter));

    private static void WatchWithClosure(FrameWait wait) => wait.OnCompleted(() => ObserveWait(wait));

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompleted)
        {
            Observe(task.GetAwaiter());
            return;
        }
        WatchWithClosure(task.GetAwaiter());
    }

    public static void Forget(this Task task) => new ValueTask(task).Forget();

    public static void Forget(this FrameWait wait)
    {
        if (wait.IsCompleted)
        {
            ObserveWait(wait);
            return;
        }
        WatchWithClosure(wait);
    }

    internal static void Observe(ValueTaskAwaiter awaiter)
    {
        try { awaiter.GetResult(); }
        catch (OperationCanceledException) { }
        catch (Exception e) { FrameScheduler.Current.ReportFailure(e); }
    }

    private static void Observe<T>(ValueTaskAwaiter<T> awaiter)
    {
        try { awaiter.GetResult(); }
        catch (OperationCanceledException) { }
        catch (Exception e) { FrameScheduler.Current.ReportFailure(e); }
    }

    private static void ObserveWait(FrameWait wait)
    {
        try { wait.TakeResult(throwOnCancel: false); }
        catch (Exception e) { FrameScheduler.Current.ReportFailure(e); }
    }
}

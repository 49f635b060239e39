using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Morrowfen.Engine;

internal enum PromiseStatus : byte { Pending, Succeeded, Canceled, Faulted }

/// <summary>Where a successful promise resumes its awaiter.</summary>
internal enum ResumeTiming : byte { Update, FixedStep }

/// <summary>
/// One pending frame wait (yield, delay, wait-until, reactive wait). Pooled by its scheduler: the version
/// changes on every reuse, so a stale awaitable or a late cancellation can never touch the next user.
/// </summary>
internal sealed class FramePromise : IValueTaskSource
{
    private static readonly Action<object?, CancellationToken> OnTokenCanceled = static (s, _) => ((FramePromise)s!).CancelFromToken();

    private readonly FrameScheduler _scheduler;
    private object? _continuation;
    private object? _continuationState;
    private ExceptionDispatchInfo? _error;
    private CancellationTokenRegistration _registration;
    private bool _registrationRacing;

    internal short Version;
    internal PromiseStatus Status;
    internal ResumeTiming Timing;
    internal CancellationToken Token;
    /// <summary>Wait-until / wait-while test, run once per update phase.</summary>
    internal Func<bool>? Predicate;
    internal bool ResumeWhenFalse;
    /// <summary>What to dispose when the wait ends (a reactive subscription).</summary>
    internal IDisposable? Attachment;

    public FramePromise(FrameScheduler scheduler) => _scheduler = scheduler;

    internal void Arm(CancellationToken token, ResumeTiming timing)
    {
        Status = PromiseStatus.Pending;
        Timing = timing;
        Token = token;
        _registrationRacing = false;
        if (token.CanBeCanceled) _registration = token.UnsafeRegister(OnTokenCanceled, this);
    }

    public bool IsCompletedFor(short version) => version != Version || Status != PromiseStatus.Pending;

    /// <summary>Ends the wait; the awaiter is queued, never run here.</summary>
    internal void Complete(PromiseStatus status, Exception? error = null)
    {
        if (Status != PromiseStatus.Pending) return;
        Status = status;
        if (error is not null) _error = ExceptionDispatchInfo.Capture(error);
        Predicate = null;
        // Unregister fails while a cancel callback runs on another thread; then this object is not reused.
        if (Token.CanBeCanceled && !_registration.Unregister() && status != PromiseStatus.Canceled) _registrationRacing = true;
        _registration = default;
        var attachment = Attachment;
        Attachment = null;
        if (attachment is not null)
        {
            try { attachment.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (_continuation is { } c)
        {
            var state = _continuationState;
            _continuation = null;
            _continuationState = null;
            // Cancellations and failures resume in the update phase so the routine ends promptly.
            _scheduler.Enqueue(c, state, status == PromiseStatus.Succeeded ? Timing : ResumeTiming.Update);
        }
    }

    private void CancelFromToken()
    {
        if (_scheduler.IsMainThread) Complete(PromiseStatus.Canceled);
        else _scheduler.PostCancel(this, Version);
    }

    internal void SetContinuation(short version, object continuation, object? state)
    {
        if (version != Version) throw new InvalidOperationException("This frame wait was already awaited.");
        if (_continuation is not null) throw new InvalidOperationException("A frame wait can be awaited only once.");
        if (Status != PromiseStatus.Pending)
        {
            _scheduler.Enqueue(continuation, state, ResumeTiming.Update);
            return;
        }
        _continuation = continuation;
        _continuationState = state;
    }

    /// <summary>Takes the result and returns this object to the pool. True when the wait was cancelled.</summary>
    internal bool TakeResult(short version, bool throwOnCancel)
    {
        if (version != Version) throw new InvalidOperationException("This frame wait was already awaited.");
        var status = Status;
        if (status == PromiseStatus.Pending) throw new InvalidOperationException("The frame wait has not completed yet.");
        var token = Token;
        var error = _error;
        Recycle();
        switch (status)
        {
            case PromiseStatus.Canceled:
                if (throwOnCancel) throw new OperationCanceledException(token);
                return true;
            case PromiseStatus.Faulted:
                error!.Throw();
                return false;
            default:
                return false;
        }
    }

    private void Recycle()
    {
        Version++;
        _error = null;
        Token = default;
        Predicate = null;
        _continuation = null;
        _continuationState = null;
        Status = PromiseStatus.Pending;
        if (!_registrationRacing) _scheduler.ReturnToPool(this);
    }

    // ---- IValueTaskSource, so a frame wait converts to ValueTask / Task for composition ----

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token)
    {
        if (token != Version) return ValueTaskSourceStatus.Succeeded;
        return Status switch
        {
            PromiseStatus.Pending => ValueTaskSourceStatus.Pending,
            PromiseStatus.Canceled => ValueTaskSourceStatus.Canceled,
            PromiseStatus.Faulted => ValueTaskSourceStatus.Faulted,
            _ => ValueTaskSourceStatus.Succeeded,
        };
    }

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        => SetContinuation(token, continuation, state);

    void IValueTaskSource.GetResult(short token) => TakeResult(token, throwOnCancel: true);
}

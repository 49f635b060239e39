using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Calls an action when its time comes: a delayed call, or a callback step of a sequence.</summary>
public sealed class CallbackTween : Tween
{
    private readonly Action _callback;

    internal CallbackTween(float delay, Action callback) : base(Ease.Linear)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        DelaySeconds = Math.Max(0f, delay);
    }

    protected override void Apply(float linear, float eased, bool forceComplete) { }

    protected override void RewindCore() { }

    protected override void OnCompleted() => _callback();
}

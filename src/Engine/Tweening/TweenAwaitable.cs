using System.Runtime.CompilerServices;

namespace Morrowfen.Engine;

/// <summary>Awaits a tween's end (completed or killed).</summary>
public readonly struct TweenAwaitable
{
    private readonly Tween _tween;
    internal TweenAwaitable(Tween tween) => _tween = tween;
    public TweenAwaiter GetAwaiter() => new(_tween);
}

using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween leaves its delay
/// (inside a sequence: when its step starts), so a step that follows another starts where that one ended.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private static readonly Func<T, T, float, T> Lerp = TweenLerp.For<T>();

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start = default!;
    private T _end;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration)
        : base(Tweens.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
        DurationSeconds = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Changes the end value; a started tween goes on from its captured start towards the new end.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    protected override void OnStart() => _start = _getter();

    protected override void Apply(float linear, float eased, bool forceComplete)
    {
        if (forceComplete)
        {
            // The exact end (or the start, for a yoyo that ends backwards) with no rounding.
            _setter(eased >= 1f ? _end : linear <= 0f ? _start : Lerp(_start, _end, eased));
            return;
        }
        _setter(linear >= 1f && eased >= 1f ? _end : Lerp(_start, _end, eased));
    }
}

internal static class TweenLerp
{
    public static Func<T, T, float, T> For<T>()
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, float>)((a, b, k) => a + (b - a) * k),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, Vector2>)((a, b, k) => a + (b - a) * k),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, Vector3>)((a, b, k) => a + (b - a) * k),
            var t when t == typeof(Vector4) => (Func<Vector4, Vector4, float, Vector4>)((a, b, k) => a + (b - a) * k),
            var t when t == typeof(Quaternion) => (Func<Quaternion, Quaternion, float, Quaternion>)SlerpShortest,
            var t when t == typeof(Color) => (Func<Color, Color, float, Color>)((a, b, k) =>
                new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k)),
            _ => throw new NotSupportedException($"No tween interpolation for {typeof(T).Name}."),
        };
        return (Func<T, T, float, T>)f;
    }

    // Takes the short way round and allows the overshoot of elastic and back curves.
    private static Quaternion SlerpShortest(Quaternion a, Quaternion b, float k)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, k));
    }
}

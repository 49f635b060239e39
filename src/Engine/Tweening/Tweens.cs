using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Making tweens, and the chained settings every tween shares.</summary>
public static class Tweens
{
    /// <summary>The easing of a value tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => new(getter, setter, end, duration);

    /// <summary>An empty sequence; add steps before the next tween phase.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static CallbackTween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var t = new CallbackTween(delay, callback);
        t.UnscaledTime = unscaled;
        return t;
    }

    /// <summary>Kills (or completes) the tweens linked to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => TweenRunner.Current.KillLinkedTo(target, complete);

    // ---- chained settings ----

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; −1 loops without end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>Unscaled tweens ignore the time scale (they play on while the game is paused).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UnscaledTime = unscaled;
        return tween;
    }

    /// <summary>The tween dies (quietly, without completing) once <paramref name="target"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.SetLinkCore(target);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnKill(action);
        return tween;
    }
}

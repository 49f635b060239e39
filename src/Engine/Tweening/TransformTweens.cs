/*
 * Builds value tweens whose getter and setter close over the transform, so the start is read when
 * the tween leaves its delay, not at the call. The runner's later passes then write the eased
 * value back. Linking makes a tween kill itself once its transform is destroyed, before touching
 * it again.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Tweens of a transform's placement; each is linked to the transform and dies with it.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetLink(t);

    /// <summary>
    /// Sets X, Y and Z alike, so an end of 2 means (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Re-reads the scale on each write and replaces only X, so a Y tween can run alongside.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration).SetLink(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, end, duration).SetLink(t);

    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetLink(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetLink(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetLink(t);

    /// <summary>Turns to local Euler angles (degrees) the shortest way.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenLocalRotate(EngineMath.Euler(eulerDegrees), duration);

    /// <summary>
    /// Interpolation negates the end when the dot product is negative: from 0° to 270° about one
    /// axis turns 90° backwards.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetLink(t);
}

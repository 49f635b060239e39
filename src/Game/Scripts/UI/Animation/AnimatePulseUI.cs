/*
 * Runs an endless scale tween on its own object from enable to disable. OnEnable kills any earlier
 * sequence before building a new one, and the kill callback sets the scale back to one. Animate
 * itself stops nothing, so CompleteAnim has to come first.
 */
using System.Numerics;

namespace UI.Animation;

/// <summary>Pulses its object's scale in an endless loop while enabled; scaled time, so a pause holds it.</summary>
public class AnimatePulseUI : Behaviour
{
    public float scaleFactor = 1.1f;
    public float cycleDuration = 1f;
    public Ease scaleUpEase = Ease.OutQuad;
    public Ease scaleDownEase = Ease.InQuad;
    public float scaleDurationRatio = 0.5f;
    public float delayBetweenCycles;

    private Sequence? _anim;

    public Sequence? Running => _anim;

    protected override void OnEnable()
    {
        CompleteAnim();
        Animate();
    }

    protected override void OnDisable() => CompleteAnim();

    public void CompleteAnim()
    {
        _anim?.Kill();
        _anim = null;
    }

    public void Animate()
    {
        var s = scaleFactor;
        var c = cycleDuration;
        var r = Math.Clamp(scaleDurationRatio, 0f, 1f);
        var d = delayBetweenCycles;
        var t = Transform;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenScale(s, r * c).SetEase(scaleUpEase));
        // Mirrors the peak below one: 1.1 gives 0.9, while 0.8 gives 0.8 again.
        var low = 1f - MathF.Abs(1f - s);
        // With a delay, a 1 s cycle at ratio 0.5 splits into 0.5 s up, 0.33 s down and 0.17 s back
        // to one, then the wait.
        seq.Append(t.TweenScale(low, d > 0f ? (1f - r) * c * 2f / 3f : (1f - r) * c).SetEase(scaleDownEase));
        if (d > 0f)
        {
            seq.Append(t.TweenScale(1f, (1f - r) * c / 3f).SetEase(scaleUpEase));
            seq.AppendInterval(d);
        }
        seq.SetLoops(-1).OnKill(() =>
        {
            if (t.Exists()) t.LocalScale = Vector3.One;
        });
        _anim = seq.SetLink(this);
    }
}

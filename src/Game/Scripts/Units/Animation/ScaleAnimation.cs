/*
 * Pops the scale of its own transform from one value to another, and optionally back, as a single
 * tween sequence. Animate ends the former run through Stop, sets the start scale and builds the
 * new sequence; Running stays true until that sequence completes or Stop is called. Disabling the
 * component also stops it.
 */
namespace Units.Animation;

/// <summary>A tweened scale pop (a zombie's spawn) that calls back at a set fraction of its duration.</summary>
public class ScaleAnimation : Behaviour
{
    [SerializeField] protected float fromScale;
    [SerializeField] protected float toScale = 1f;
    [SerializeField] protected Ease ease = Ease.OutQuad;
    [SerializeField] protected float duration = 0.3f;
    [SerializeField] protected float vfxPoint = 0.5f;
    [SerializeField] protected bool scaleBackToFrom;
    [SerializeField] protected ScaleAxis scaleAxis = ScaleAxis.All;

    private Sequence? _anim;

    public bool Running { get; private set; }

    public void Animate(Action? halfwayDone)
    {
        // The former sequence must end before the scale is read and overwritten, or two sequences
        // would drive the same transform.
        Stop();
        var current = Transform.LocalScale;
        var start = Pick(current, fromScale);
        var end = Pick(current, toScale);
        Transform.LocalScale = start;
        // With the defaults the callback is due at 0.3 * 0.5 = 0.15 s, which is also where a run
        // with scaleBackToFrom turns back.
        var call = Tweens.DelayedCall(duration * vfxPoint, () => halfwayDone?.Invoke(), unscaled: true);
        var seq = Tweens.Sequence().SetLink(SceneObject);
        if (scaleBackToFrom)
        {
            seq.Append(Transform.TweenScale(end, duration * 0.5f).SetEase(ease))
                .Join(call)
                .Append(Transform.TweenScale(start, duration * 0.5f).SetEase(ease));
        }
        else
        {
            seq.Append(Transform.TweenScale(end, duration).SetEase(ease)).Join(call);
        }
        seq.OnComplete(() => Running = false);
        _anim = seq;
        Running = true;
    }

    /// <summary>
    /// Only the flagged axes take the value: with X alone, (1, 2, 3) and 0 give (0, 2, 3).
    /// </summary>
    private Vector3 Pick(Vector3 current, float value) => new(
        (scaleAxis & ScaleAxis.X) != 0 ? value : current.X,
        (scaleAxis & ScaleAxis.Y) != 0 ? value : current.Y,
        (scaleAxis & ScaleAxis.Z) != 0 ? value : current.Z);

    public void Stop()
    {
        var anim = _anim;
        _anim = null;
        if (anim is { IsActive: true }) anim.Complete();
        Running = false;
    }

    protected override void OnDisable() => Stop();
}

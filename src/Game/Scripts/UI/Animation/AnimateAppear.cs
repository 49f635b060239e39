/*
 * Appear runs on every enable and Disappear when a caller asks, each building a tween sequence
 * that scales the target and, if a canvas group is set, fades it alongside. Both keep their
 * sequence in one shared field and complete the previous one before starting, so two animations do
 * not drive the same scale.
 */
using System.Numerics;

namespace UI.Animation;

/// <summary>Pops its content in whenever its object becomes active, and out on request; unscaled time.</summary>
public class AnimateAppear : Behaviour
{
    public Transform? content;
    public CanvasGroup? fade;

    private readonly float _appearAnimationTime = 0.2f;
    private readonly float _fadeTime = 0.1f;
    private readonly float _scaleValue = 1.1f;
    private Sequence? _anim;

    public float AppearTime => _appearAnimationTime;

    protected override void OnEnable() => Appear();

    private void Appear()
    {
        _anim?.Complete();
        // Without a content transform the object scales itself.
        var target = content ?? Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        if (fade.Exists()) fade!.Alpha = 0f;
        target.LocalScale = new Vector3(0.7f);
        // Two thirds of 0.2 seconds, about 0.13, grow the target from 0.7 past full size to 1.1;
        // the remaining third settles it at 1.
        seq.Append(target.TweenScale(_scaleValue, _appearAnimationTime * 2f / 3f));
        if (fade.Exists()) seq.Join(fade!.TweenFade(1f, _fadeTime));
        seq.Append(target.TweenScale(1f, _appearAnimationTime / 3f));
        seq.AppendCallback(() =>
        {
            if (fade.Exists()) fade!.Interactable = true;
        });
        _anim = seq.SetLink(this);
    }

    public async ValueTask Disappear(Action? callback = null)
    {
        if (fade.Exists()) fade!.Interactable = false;
        _anim?.Complete();
        var target = content ?? Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        seq.Append(target.TweenScale(0.7f, _appearAnimationTime * 0.5f).SetEase(Ease.InOutCirc));
        if (fade.Exists()) seq.Join(fade!.TweenFade(0f, _appearAnimationTime * 0.5f));
        seq.AppendCallback(() =>
        {
            if (fade.Exists()) fade!.Interactable = true;
            callback?.Invoke();
        });
        _anim = seq.SetLink(this);
        // The callback is part of the sequence, so it is queued after the shrink and fade.
        await seq.AwaitCompletion();
    }
}

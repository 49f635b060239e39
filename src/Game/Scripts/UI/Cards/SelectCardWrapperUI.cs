/*
 * Adds an entrance and a click animation to the card wrapper. AnimateAppear resets scales and
 * colours, then plays a sequence that switches on the rarity's effect partway; AnimateClick plays
 * a short press. Both keep their sequence in the same field, so a new one first ends the old.
 * SetUp, inherited, fills the card separately.
 */
using System.Numerics;
using Boosters;
using Data;
using Data.Cards;
using Data.Units;
using Level;
using Units;
using Utils;
using static UI.Cards.EffectIcons;

namespace UI.Cards;

/// <summary>An offered card with the offer's appear and click animations in its rarity's colour; unscaled time.</summary>
public class SelectCardWrapperUI : CardWrapperUI
{
    public Image? fillImage;
    public Transform? container;
    public RarityVFXValue[] vfx = Array.Empty<RarityVFXValue>();

    private RarityVisualConfig? _rarityVisualConfig;
    private SceneObject? _rarityVfx;
    private Sequence? _anim;

    public Sequence? Animation => _anim;

    [Inject]
    public void Inject(RarityVisualConfig rarityVisualConfig) => _rarityVisualConfig = rarityVisualConfig;

    private void SetAnimationColors(RarityType rarity)
    {
        var visual = _rarityVisualConfig?.GetVisual(rarity) ?? default;
        // A re-used view must not keep the previous card's effect when this rarity has none.
        _rarityVfx = null;
        // Hides the effects at once and remembers the match, which the entrance switches on after
        // the card has grown.
        foreach (var v in vfx)
        {
            if (v.Vfx.Exists()) v.Vfx!.SetActive(false);
            if (v.RarityType == rarity) _rarityVfx = v.Vfx;
        }
        if (fillImage.Exists()) fillImage!.Color = visual.cardFrameColor;
    }

    /// <summary>
    /// Kills a running sequence instead of completing it, as the start state is set anew just
    /// below. After the delay the whole entrance takes 0.35 + 0.1 + 0.25 + 0.2 = 0.9 s.
    /// </summary>
    public void AnimateAppear(RarityType rarity, float delay)
    {
        _anim?.Kill();
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        SetAnimationColors(rarity);
        // Has to follow SetAnimationColors, whose colour may bring its own alpha.
        if (fillImage.Exists()) fillImage!.Alpha = 1f;
        t.LocalScale = new Vector3(0f, 0.5f, 1f);
        if (container.Exists()) container!.LocalScale = new Vector3(0f, 1f, 1f);
        var seq = Tweens.Sequence().SetUnscaled();
        seq.AppendInterval(delay);
        seq.Append(t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.InOutExpo));
        seq.AppendCallback(() =>
        {
            if (_rarityVfx.Exists()) _rarityVfx!.SetActive(true);
        });
        seq.AppendInterval(0.1f);
        seq.Append(t.TweenScale(new Vector3(0.95f, 0.88f, 1f), 0.25f).SetEase(Ease.InOutQuad));
        if (fillImage.Exists()) seq.Join(fillImage!.TweenFade(0f, 0.25f).SetEase(Ease.OutExpo));
        if (container.Exists()) seq.Join(container!.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InOutQuad));
        seq.Append(t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutExpo));
        _anim = seq.SetLink(this);
    }

    public void AnimateClick()
    {
        // Jumps a running entrance to its end, so the press starts from full size. The three steps
        // then take 0.55 s.
        _anim?.Complete();
        var t = Transform;
        var seq = Tweens.Sequence().SetUnscaled();
        seq.Append(t.TweenScale(new Vector3(1.1f, 1.12f, 1f), 0.25f).SetEase(Ease.InOutExpo));
        seq.Append(t.TweenScale(new Vector3(0.95f, 0.98f, 1f), 0.15f).SetEase(Ease.InExpo));
        seq.Append(t.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutExpo));
        _anim = seq.SetLink(this);
    }
}
